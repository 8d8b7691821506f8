using Tetherfall.Platform.Core;

/// <summary>An enemy that drops a shower of coins when it is killed in an arcade level.</summary>
public sealed class EnemyBunos : Enemy
{
    public int deathCoinReward = 30;

    /// <summary>The coin effect shown on the body when it dies.</summary>
    public SceneObject? _coinSpawn;

    /// <summary>The ragdoll's root, which the coin effect follows.</summary>
    public Transform? aprRoot;

    protected override void OnDying(bool coinable)
    {
        if (coinable)
        {
            // Off the spawner's parent, so that the spawner counts it gone at once.
            Transform.SetParent(null);
            if (_coinSpawn is not null)
            {
                Instantiate(_coinSpawn, aprRoot);
            }

            ArcadeController.Current?.AddCoin(deathCoinReward);
        }
    }
}
