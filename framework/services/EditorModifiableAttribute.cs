/// <summary>The same designer marker for code outside the framework namespaces. Marks a field the designer tooling may change, by a stable number and name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorModifiableAttribute : Attribute
{
    public int FieldID { get; set; }

    public string FieldName { get; set; } = "";

    /// <summary>The first instance field of <typeparamref name="T"/> marked with this number; none if there is none.</summary>
    public static string? GetPropertyName<T>(int attributeFieldID)
        => Zandel.Framework.Attributes.MarkedFields.FirstName<EditorModifiableAttribute>(typeof(T), a => a.FieldID == attributeFieldID);

    /// <summary>The first instance field of <typeparamref name="T"/> marked with this name; none if there is none.</summary>
    public static string? GetPropertyName<T>(string attributeFieldName)
        => Zandel.Framework.Attributes.MarkedFields.FirstName<EditorModifiableAttribute>(typeof(T), a => a.FieldName == attributeFieldName);
}
