using System.Collections;
using Tetherfall.Platform.Core;

/// <summary>An enemy that drops a shower of coins when it is killed in an arcade level.</summary>
public sealed class EnemyBunos : Enemy
{
    public int deathCoinReward = 30;

    /// <summary>The coin effect shown on the body when it dies.</summary>
    public SceneObject? _coinSpawn;

    /// <summary>The ragdoll's root, which the coin effect follows.</summary>
    public Transform? aprRoot;

    public override IEnumerator Dead(bool coinable)
    {
        if (coinable && !IsDead)
        {
            // Off the spawner's parent, so that the spawner counts it gone at once.
            Transform.SetParent(null);
            if (_coinSpawn is not null)
            {
                Instantiate(_coinSpawn, aprRoot);
            }

            // The running arcade level is paid deathCoinReward coins here once arcade levels exist.
        }

        // Run the plain death inline, so that it is marked dead before anything else can kill it again.
        var death = base.Dead(false);
        while (death.MoveNext())
        {
            yield return death.Current;
        }
    }
}
