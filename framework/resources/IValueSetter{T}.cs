namespace Zandel.Framework;

/// <summary>Something that can be set to 1 value.</summary>
public interface IValueSetter<in T>
{
    void SetValue(T value);
}
