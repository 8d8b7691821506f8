using System.Reflection;

namespace Zandel.Framework.Attributes;

/// <summary>Marks a field the designer tooling may change, by a stable number and name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorModifiableAttribute : Attribute
{
    public int FieldID { get; set; }

    public string FieldName { get; set; } = "";

    /// <summary>The first instance field of <typeparamref name="T"/> marked with this number; none if there is none.</summary>
    public static string? GetPropertyName<T>(int attributeFieldID)
    {
        foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var a = f.GetCustomAttribute<EditorModifiableAttribute>();
            if (a is not null && a.FieldID == attributeFieldID)
            {
                return f.Name;
            }
        }

        return null;
    }

    /// <summary>The first instance field of <typeparamref name="T"/> marked with this name; none if there is none.</summary>
    public static string? GetPropertyName<T>(string attributeFieldName)
    {
        foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var a = f.GetCustomAttribute<EditorModifiableAttribute>();
            if (a is not null && a.FieldName == attributeFieldName)
            {
                return f.Name;
            }
        }

        return null;
    }
}
