/*
 * Turns a behaviour type into a bit mask of the contact hooks it overrides, so that a sender can
 * test one bit instead of calling empty methods. MaskOf looks the type up in a cache, and on a
 * miss Compute walks the hook table by reflection and collects the bits.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>Which contact notifications a behaviour type actually overrides; only those are called.</summary>
internal static class PhysicsMessages
{
    /// <summary>
    /// One bit per hook, so masks combine with OR: a type overriding OnTriggerEnter and
    /// OnCollisionExit gets 1 | 32 = 33.
    /// </summary>
    public const int TriggerEnter = 1 << 0;
    public const int TriggerStay = 1 << 1;
    public const int TriggerExit = 1 << 2;
    public const int CollisionEnter = 1 << 3;
    public const int CollisionStay = 1 << 4;
    public const int CollisionExit = 1 << 5;
    public const int CollisionEnter2D = 1 << 6;
    public const int CollisionStay2D = 1 << 7;
    public const int CollisionExit2D = 1 << 8;
    public const int Collision3D = CollisionEnter | CollisionStay | CollisionExit;
    public const int Collision2D = CollisionEnter2D | CollisionStay2D | CollisionExit2D;

    /// <summary>
    /// Overrides are fixed once a type is loaded, so an entry needs no refresh.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, int> Masks = new();

    private static readonly (string Name, int Bit)[] Hooks =
    {
        (nameof(Behaviour.OnTriggerEnter), TriggerEnter),
        (nameof(Behaviour.OnTriggerStay), TriggerStay),
        (nameof(Behaviour.OnTriggerExit), TriggerExit),
        (nameof(Behaviour.OnCollisionEnter), CollisionEnter),
        (nameof(Behaviour.OnCollisionStay), CollisionStay),
        (nameof(Behaviour.OnCollisionExit), CollisionExit),
        (nameof(Behaviour.OnCollisionEnter2D), CollisionEnter2D),
        (nameof(Behaviour.OnCollisionStay2D), CollisionStay2D),
        (nameof(Behaviour.OnCollisionExit2D), CollisionExit2D),
    };

    /// <summary>
    /// Two threads asking for a new type at once may both run Compute, with the same result.
    /// </summary>
    public static int MaskOf(Type type) => Masks.GetOrAdd(type, Compute);

    private static int Compute(Type type)
    {
        var mask = 0;
        foreach (var (name, bit) in Hooks)
        {
            MethodInfo? m;
            try
            {
                m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            }
            catch (AmbiguousMatchException)
            {
                // A method hiding the hook with 'new' is not the hook.
                m = null;
            }

            // GetBaseDefinition leads an override back to the method declared on Behaviour. The
            // last test drops hooks that are merely inherited, where the method found is
            // Behaviour's own.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
            {
                mask |= bit;
            }
        }

        return mask;
    }
}
