using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>One body part of an enemy's ragdoll: tells the enemy when something strikes it.</summary>
public sealed class EnemyPart : Behaviour
{
    [NotStored]
    private Enemy? enemy;

    [NotStored]
    private Rigidbody? body;

    protected override void OnCreate()
    {
        enemy = GetComponentInParent<Enemy>(true);
        body = GetComponent<Rigidbody>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (enemy.Alive() && body is not null)
        {
            enemy.Struck(body, collision);
        }
    }
}
