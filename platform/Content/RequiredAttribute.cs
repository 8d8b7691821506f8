using System.Reflection;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Content;

/// <summary>
/// Marks a designer reference the component cannot do without: left empty (or pointing at something
/// destroyed) in a level, the level's check reports it with the file and JSON path of the object. A
/// reference only some kinds need names the field that says the kind and the values that need it
/// (<c>[Required(nameof(kind), "Right", "Left")]</c>). References not marked are optional.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
    public RequiredAttribute()
    {
    }

    public RequiredAttribute(string whenField, params string[] whenValues)
    {
        WhenField = whenField;
        WhenValues = whenValues;
    }

    /// <summary>The field of the same component whose value decides whether this one is needed; null: always.</summary>
    public string? WhenField { get; }

    /// <summary>The values of <see cref="WhenField"/> (by name) for which this reference is needed.</summary>
    public IReadOnlyList<string> WhenValues { get; } = Array.Empty<string>();

    /// <summary>The fields of <paramref name="component"/> marked required that are empty now, by name.</summary>
    public static IEnumerable<string> EmptyIn(Component component)
    {
        foreach (var field in StoredFields.Of(component.GetType()))
        {
            if (field.GetCustomAttribute<RequiredAttribute>() is not { } required || !required.AppliesTo(component))
            {
                continue;
            }

            var value = field.GetValue(component);
            if (value is null || (value is EngineObject o && !o.Alive()))
            {
                yield return field.Name;
            }
        }
    }

    private bool AppliesTo(Component component)
    {
        if (WhenField is null)
        {
            return true;
        }

        var decider = StoredFields.Find(component.GetType(), WhenField)
            ?? throw new InvalidOperationException($"{component.GetType().Name}: [Required] names the field '{WhenField}', which it does not have.");
        return WhenValues.Contains(decider.GetValue(component)?.ToString(), StringComparer.Ordinal);
    }
}
