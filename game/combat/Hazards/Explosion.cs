using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// A blast: it throws every body in its radius away from its centre, sets off barrels and poles there,
/// and, when it is a strong one, kills the enemies it reaches.
/// </summary>
public sealed class Explosion : Behaviour
{
    private const float RemoveAfter = 5.5f;

    /// <summary>The blast's push at its centre, fading linearly to nothing at <see cref="ImpactRadius"/> (a force: mass times units per second squared).</summary>
    public float ImpactForce = 900f;

    /// <summary>How far the blast reaches, in units.</summary>
    public float ImpactRadius = 6f;

    /// <summary>How far below the centre the push comes from, in units, which throws things upward.</summary>
    public float lift = 1.5f;

    public readonly record struct ExplosionPower(float force, float radius, float lift);

    public void ExplodeSelf(bool explodeEnemies)
    {
        var parent = Transform.Parent;
        Destroy(parent is not null ? parent.SceneObject : SceneObject, RemoveAfter);
        Explode(Transform.Position, new ExplosionPower(ImpactForce, ImpactRadius, lift), explodeEnemies);
    }

    public static void Explode(Vector3 position, ExplosionPower power, bool explodeEnemies)
    {
        if (VibrationManager.instance.Alive())
        {
            VibrationManager.instance.DoVibrate(HapticId.Blast);
        }

        // A blast can set off a barrel whose own blast runs inside this one.
        using (OverlapBuffers.Rent(out var list))
        {
            Physics.OverlapSphere(position, power.radius, list);
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.Alive() || c.GetComponent<Rigidbody>() is not { } body)
                {
                    continue;
                }

                // Any blast that reaches a hostage kills it.
                if (c.GetComponent<Hostage>() is { } hostage)
                {
                    hostage.Kill();
                    continue;
                }

                var parent = c.Transform.Parent;
                if (parent is null)
                {
                    continue;
                }

                var owner = parent.SceneObject;
                if (owner.CompareTag(Utility.EnemyTag))
                {
                    // Every blast throws the enemies it reaches; only a strong one kills them outright.
                    if (owner.GetComponent<Enemy>() is { } enemy)
                    {
                        enemy.KnockDown("blast");
                        if (explodeEnemies)
                        {
                            enemy.BarrelImpact();
                        }
                    }
                }
                else if (owner.CompareTag(Utility.PoleTag))
                {
                    owner.GetComponent<AutoPhysics>()?.DynamicAll();
                }

                if (c.CompareTag(Utility.BarrelTag) && c.GetComponent<Barrel>() is { } barrel)
                {
                    barrel.Hit();
                }

                if (body.Alive() && !body.IsKinematic)
                {
                    body.AddExplosionForce(power.force, position, power.radius, power.lift);
                }
            }
        }
    }
}
