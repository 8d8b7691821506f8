using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Physics;

/// <summary>
/// A heavy ball waiting on its ledge until the level's wiring launches it: it is set loose with a push
/// along its forward direction and kills the enemy it strikes, as a blast does.
/// </summary>
public sealed class PandollBall : Behaviour
{
    public Rigidbody? rb;

    /// <summary>The launching impulse along the ball's forward direction.</summary>
    public float ForcePower = 30f;

    protected override void OnCreate() => rb ??= GetComponent<Rigidbody>();

    public void Shot()
    {
        if (rb is null)
        {
            return;
        }

        Log.Info("{0} launched", SceneObject.Transform.Parent?.SceneObject.Name ?? Name);
        rb.IsKinematic = false;
        rb.AddForce(Transform.Forward * ForcePower, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (rb is null || rb.IsKinematic)
        {
            return;
        }

        var parent = collision.Transform.Parent;
        if (parent is not null && parent.SceneObject.CompareTag(Utility.EnemyTag) && parent.SceneObject.GetComponent<Enemy>() is { } enemy)
        {
            if (!enemy.IsDead)
            {
                Log.Info("The ball struck {0}", enemy.Name);
            }

            enemy.BarrelImpact();
        }
    }
}
