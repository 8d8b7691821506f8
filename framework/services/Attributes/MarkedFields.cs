using System.Reflection;

namespace Zandel.Framework.Attributes;

/// <summary>The field lookup both designer markers share (they exist in two namespaces with the same members).</summary>
internal static class MarkedFields
{
    /// <summary>The name of the first instance field of the type whose marker matches; none if there is none.</summary>
    public static string? FirstName<TMarker>(Type type, Func<TMarker, bool> matches) where TMarker : Attribute
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var a = f.GetCustomAttribute<TMarker>();
            if (a is not null && matches(a))
            {
                return f.Name;
            }
        }

        return null;
    }
}
