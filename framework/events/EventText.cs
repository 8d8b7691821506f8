using System.Globalization;
using System.Text;
using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem;

/// <summary>Text forms of types, callbacks and arguments for the event system's messages.</summary>
internal static class EventText
{
    public const string NoCallback = "null";

    /// <summary>A type as written in code: "Int32", "CustomEvent&lt;Int32, Single&gt;".</summary>
    public static string TypeName(Type t)
    {
        if (!t.IsGenericType)
        {
            return t.Name;
        }

        var name = t.Name;
        var tick = name.IndexOf('`');
        var sb = new StringBuilder(tick >= 0 ? name[..tick] : name).Append('<');
        var args = t.GetGenericArguments();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(TypeName(args[i]));
        }

        return sb.Append('>').ToString();
    }

    /// <summary>"(Int32, Single)"; "()" for none.</summary>
    public static string TypeList(IReadOnlyList<Type>? types)
    {
        if (types is null)
        {
            return "()";
        }

        var sb = new StringBuilder("(");
        for (var i = 0; i < types.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(TypeName(types[i]));
        }

        return sb.Append(')').ToString();
    }

    /// <summary>"Action&lt;Single&gt; Owner.Method"; "null" for no callback.</summary>
    public static string Callback(Delegate? callback)
    {
        if (callback is null)
        {
            return NoCallback;
        }

        var declaring = callback.Method.DeclaringType;
        return $"{TypeName(callback.GetType())} {(declaring is null ? "" : TypeName(declaring) + ".")}{callback.Method.Name}";
    }

    /// <summary>A callback's target: an engine object as its name and full class name.</summary>
    public static string Target(object? target) => target switch
    {
        null => NoCallback,
        EngineObject e => $"{e.Name} ({e.GetType().FullName})",
        _ => target.ToString() ?? target.GetType().FullName ?? NoCallback,
    };

    public static string Arg<T>(T value) => value switch
    {
        null => NoCallback,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? NoCallback,
    };

    /// <summary>Built once per closed type so that lookups allocate nothing.</summary>
    public static class Types<T>
    {
        public static readonly Type[] List = { typeof(T) };
    }
}
