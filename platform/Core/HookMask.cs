/*
 * Finds by reflection which frame hooks a behaviour type overrides and caches the answer per type,
 * so the method lookups are not repeated for each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tetherfall.Platform.Core;

/// <summary>Which frame hooks a behaviour type overrides, so that the engine only calls those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    /// <summary>
    /// Racing threads may compute a type twice, harmlessly, since the result depends only on the
    /// type.
    /// </summary>
    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.Update)))
        {
            mask |= HookMask.Update;
        }

        if (Overrides(type, nameof(Behaviour.LateUpdate)))
        {
            mask |= HookMask.LateUpdate;
        }

        if (Overrides(type, nameof(Behaviour.FixedUpdate)))
        {
            mask |= HookMask.FixedUpdate;
        }

        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition test rejects a same-named method that hides the hook with new; the
        // last test accepts an override inherited from an intermediate class.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
