/*
 * Calls a method, found by name through reflection, on a target component when a button goes
 * through its bindings. The first call resolves the name and converts the stored text to the
 * parameter's type; later calls reuse the found method and its argument array. A missing or dead
 * target or an empty name ends the call silently, while a failed lookup logs a warning and is
 * tried again next time.
 */
using System.Reflection;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// A designer-made link from a button to a method without parameters (or with one string, int, float
/// or bool argument) on a component, e.g. {"target": {"ref": "Manager", "component": "Shop"}, "method": "Open"}.
/// </summary>
[Serializable]
public sealed class ClickBinding
{
    public Component? target;
    public string method = "";
    public string? argument;

    [NotStored] private MethodInfo? cached;
    [NotStored] private object?[]? args;

    internal void Invoke()
    {
        if (!target.Alive() || string.IsNullOrEmpty(method))
        {
            return;
        }

        // A target of another type needs a new lookup, since reflection refuses an instance that
        // the cached method's declaring type does not cover.
        if (cached is null || cached.DeclaringType is null || !cached.DeclaringType.IsInstanceOfType(target))
        {
            if (!Resolve(target.GetType()))
            {
                Log.Warning("Click binding: {0} has no method '{1}' it can call.", target.GetType().Name, method);
                return;
            }
        }

        // Exceptions from the method arrive wrapped by reflection, which is why Button.Click logs
        // the inner one.
        cached!.Invoke(target, args);
    }

    private bool Resolve(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != method)
            {
                continue;
            }

            var ps = m.GetParameters();
            if (ps.Length == 0 && argument is null)
            {
                cached = m;
                args = null;
                return true;
            }

            // Overloads are told apart by conversion: "abc" fails for an int parameter, so the
            // search goes on to a string one.
            if (ps.Length == 1 && argument is not null && TryConvert(argument, ps[0].ParameterType, out var value))
            {
                cached = m;
                args = new[] { value };
                return true;
            }
        }

        return false;
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        // The invariant culture makes "0.5" read as one half whatever the machine's locale.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        value = null;
        if (type == typeof(string))
        {
            value = text;
        }
        else if (type == typeof(int) && int.TryParse(text, System.Globalization.NumberStyles.Integer, inv, out var i))
        {
            value = i;
        }
        else if (type == typeof(float) && float.TryParse(text, System.Globalization.NumberStyles.Float, inv, out var f))
        {
            value = f;
        }
        else if (type == typeof(bool) && bool.TryParse(text, out var b))
        {
            value = b;
        }

        return value is not null;
    }
}
