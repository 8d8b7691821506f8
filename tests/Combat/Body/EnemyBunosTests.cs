/*
 * Checks that the coin-paying enemy dies once however many causes arrive. The fixture wires a game
 * manager, a coin effect and an enemy with a hips object under a common parent, then starts the
 * game. The tests kill the enemy through its public methods or by running its Dead routine, and
 * afterwards compare the coin copies under the hips, the game's kill count, the OnDeath count and
 * the enemy's parent.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Combat.Body;

/// <summary>The coin-paying enemy's death.</summary>
public sealed class EnemyBunosTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            T = new TestEngine();
            var data = AssetRecord.Create<EnemyData>();
            data.EnemyID = 0;
            data.Point = 1;
            Game = new SceneObject("Game").AddComponent<GameManager>();
            Game._enemyData = new[] { data };

            // The coin source sits far below the scene and outside the hips, so CoinCopies counts
            // only what the death puts there.
            Coins = new SceneObject("Coins");
            Coins.Transform.Position = new Vector3(0, -50, 0);
            Spawned = new SceneObject("Spawned").Transform;
            var root = new SceneObject("Bunos") { Tag = "Enemy" };
            root.Transform.SetParent(Spawned);
            root.Transform.Position = new Vector3(2, 0, 5);
            Hips = new SceneObject("Hips").Transform;
            Hips.SetParent(root.Transform);
            Hips.LocalPosition = new Vector3(0, 1, 0);

            Enemy = root.AddComponent<EnemyBunos>();
            Enemy._enemyData = data;
            Enemy._coinSpawn = Coins;
            Enemy.aprRoot = Hips;
            Enemy.OnDeath += _ => Deaths++;
            // The fields are filled in before the first step, so the components have their
            // references when they begin to run; play is switched on only after that.
            T.Step();
            Game.ContinueGameplay();
            T.Step();
        }

        public TestEngine T { get; }

        public GameManager Game { get; }

        public SceneObject Coins { get; }

        public Transform Spawned { get; }

        public Transform Hips { get; }

        public EnemyBunos Enemy { get; }

        public int Deaths { get; private set; }

        /// <summary>
        /// Looks at direct children of the hips only, and relies on a copy keeping the name of its
        /// source.
        /// </summary>
        public int CoinCopies()
        {
            var n = 0;
            for (var i = 0; i < Hips.ChildCount; i++)
            {
                n += Hips.GetChild(i).SceneObject.Name == "Coins" ? 1 : 0;
            }

            return n;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void KilledManyWaysAtOnceItPaysOneCoinEffectOnItsRagdollAndIsCountedOnce()
    {
        using var f = new Fixture();
        var worldBefore = f.Enemy.Transform.Position;
        f.Enemy.StartDying();
        f.Enemy.BarrelImpact();
        f.Enemy.FallDown();
        // True asks for a death that pays. It is the fourth cause in the same frame, so the guard
        // against a second death must hold before the next step.
        f.Enemy.StartRoutine(f.Enemy.Dead(true));
        f.T.Step(3);

        Assert.True(f.Enemy.IsDead);
        Assert.Equal(1, f.CoinCopies());
        Assert.Equal(1, f.Game.EnemyDown);
        Assert.Equal(1, f.Deaths);

        // It leaves its parent where it stands.
        Assert.Null(f.Enemy.Transform.Parent);
        Assert.Equal(0, f.Spawned.ChildCount);
        Assert.Equal(worldBefore, f.Enemy.Transform.Position);

        // A hit on an enemy that is already dead must not pay or count again.
        f.Enemy.BarrelImpact();
        f.T.Step(2);
        Assert.Equal(1, f.CoinCopies());
        Assert.Equal(1, f.Game.EnemyDown);
    }

    [Fact]
    public void ADeathThatPaysNoCoinsStillCountsButLeavesItWhereItIs()
    {
        using var f = new Fixture();
        f.Enemy.StartRoutine(f.Enemy.Dead(false));
        f.T.Step(2);
        // StartDying pays when it is the first cause, but here the unpaid death came first and
        // settles the outcome.
        f.Enemy.StartDying();
        f.T.Step(2);

        Assert.True(f.Enemy.IsDead);
        Assert.Equal(0, f.CoinCopies());
        Assert.Same(f.Spawned, f.Enemy.Transform.Parent);
        Assert.Equal(1, f.Game.EnemyDown);
        Assert.Equal(1, f.Deaths);
    }
}
