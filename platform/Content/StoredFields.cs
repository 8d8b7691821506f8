using System.Collections.Concurrent;
using System.Reflection;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Content;

/// <summary>
/// The designer data of a type: its public instance fields and the non-public ones marked
/// <see cref="StoredAttribute"/>, base class fields first, without read-only, constant or
/// <see cref="NotStoredAttribute"/> fields. Content files set exactly these; instantiation copies them.
/// </summary>
public static class StoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Compute);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        return null;
    }

    private static FieldInfo[] Compute(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotStoredAttribute)))
                {
                    continue;
                }

                if (f.Name.Contains('<'))
                {
                    // Backing fields of auto-properties are not designer data.
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(StoredAttribute)))
                {
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                    {
                        continue;
                    }

                    result.Add(f);
                }
            }
        }

        return result.ToArray();
    }
}
