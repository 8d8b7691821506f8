namespace Zandel.Framework.Attributes;

/// <summary>Tells the designer tooling that an object field accepts only objects of one type or interface.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TypeRestrictorAttribute : Attribute
{
    public Type m_Type;

    public TypeRestrictorAttribute(Type type)
    {
        m_Type = type;
    }

    public Type ChosenType => m_Type;
}
