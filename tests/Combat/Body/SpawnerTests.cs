/*
 * Checks the arcade spawner's rules for number, place and time. The fixture builds spawn points,
 * two enemy templates, a puff template and a linked parent that may already hold enemies; tests
 * then call SpawnStep directly for a single round or StartSpawner for the timed run. The number of
 * children under the parent decides whether a round spawns, and positionAvailable holds 1 for a
 * free point and 0 for a taken one. The last test loads the real template instead of the fixture.
 */
using System.Numerics;
using ComponentAssetLinking.Builtins;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Combat.Body;

/// <summary>The arcade enemy spawner: how many it brings in, where, and when.</summary>
public sealed class SpawnerTests
{
    /// <summary>A spawner over spawn points in a row, two enemy kinds, and an enemy parent holding some stand-ins.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Everything is wired before the single step at the end, so the spawner has its points,
        /// parent and templates when it first runs. The present objects are created first and count
        /// towards the maximum.
        /// </summary>
        public Fixture(int points, int max, int present, int delay = 2)
        {
            T = new TestEngine();
            Parent = new SceneObject("Enemies").Transform;
            for (var i = 0; i < present; i++)
            {
                new SceneObject("Present " + i).Transform.SetParent(Parent);
            }

            var link = AssetRecord.Create<TransformAssetLink>();
            link.Link(Parent);
            Points = new Transform[points];
            for (var i = 0; i < points; i++)
            {
                Points[i] = new SceneObject("Spawn " + i).Transform;
                // Points stand four units apart, so an enemy's position tells which point it took.
                // The quarter turn is there to show whether a copy takes over its point's
                // rotation.
                Points[i].Position = new Vector3(i * 4, 0, 10);
                Points[i].EulerAngles = new Vector3(0, 90, 0);
            }

            Spawner = new SceneObject("Spawner").AddComponent<EnemySpawner>();
            Spawner.m_MaxEnemiesCount = max;
            Spawner.delayTime = delay;
            Spawner.m_EnemyParent = link;
            Spawner.m_SpawnPosition = Points;
            Spawner.m_Enemies = new SceneObject?[] { Template("Grunt"), Template("Brute") };
            Spawner.m_SpawnParticle = Template("Puff");
            T.Step();
        }

        public TestEngine T { get; }

        public Transform Parent { get; }

        public Transform[] Points { get; }

        public EnemySpawner Spawner { get; }

        /// <summary>The enemies the spawner put under the parent.</summary>
        public List<Transform> Spawned()
        {
            // Leaves out the fixture's own objects by their name prefix, so callers see only what
            // the spawner added.
            var list = new List<Transform>();
            for (var i = 0; i < Parent.ChildCount; i++)
            {
                var c = Parent.GetChild(i);
                if (!c.SceneObject.Name.StartsWith("Present", StringComparison.Ordinal))
                {
                    list.Add(c);
                }
            }

            return list;
        }

        /// <summary>
        /// The points lie at z 10 and the puff template at z -50, so the z test keeps the copies
        /// and drops the template.
        /// </summary>
        public List<SceneObject> Puffs() => SceneObject.FindAll<Transform>().Select(t => t.SceneObject)
            .Where(o => o.Name == "Puff" && !o.IsDestroyed && o.Transform.Position.Z > 5).ToList();

        public void Dispose() => T.Dispose();

        // Kept well away from the spawn points so that copies are told apart by where they stand.
        private static SceneObject Template(string name)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(0, -50, -50);
            return o;
        }
    }

    [Fact]
    public void OneStepPutsEnemiesOnDistinctFreePointsAndMayGoPastTheMaximum()
    {
        using var f = new Fixture(points: 3, max: 4, present: 3);
        var sizes = new HashSet<int>();
        for (var seed = 1; seed <= 40; seed++)
        {
            // Enemies from the previous seed are destroyed at once, since one left under the
            // parent would count towards the maximum and change the next round.
            foreach (var old in f.Spawned())
            {
                EngineObject.DestroyImmediate(old.SceneObject);
            }

            // The points are freed by hand because no time passes between rounds, so the spawner's
            // own delay never gets to release them.
            Array.Fill(f.Spawner.positionAvailable, 1);
            f.T.Engine.Random.Reseed(seed);
            f.Spawner.SpawnStep();

            var spawned = f.Spawned();
            var taken = new List<int>();
            foreach (var e in spawned)
            {
                Assert.Contains(e.SceneObject.Name, new[] { "Grunt", "Brute" });
                var at = Array.FindIndex(f.Points, p => Vector3.Distance(p.Position, e.Position) < 1e-4f);
                Assert.True(at >= 0, $"seed {seed}: an enemy stands at {e.Position}, on no spawn point");
                // A quaternion and its negative describe the same rotation, so the sign of the dot
                // product is ignored.
                Assert.True(MathF.Abs(Quaternion.Dot(f.Points[at].Rotation, e.Rotation)) > 0.9999f, "an enemy takes its point's turn");
                Assert.DoesNotContain(at, taken);
                taken.Add(at);
            }

            for (var p = 0; p < f.Points.Length; p++)
            {
                // Points that got an enemy must be marked taken, and the untouched ones must stay
                // free.
                Assert.Equal(taken.Contains(p) ? 0 : 1, f.Spawner.positionAvailable[p]);
            }

            sizes.Add(f.Parent.ChildCount);
        }

        // Three present under a maximum of four: one step may bring in anything from one to three.
        Assert.Equal(new HashSet<int> { 4, 5, 6 }, sizes);
    }

    /// <summary>
    /// The limit is strict: with 4 present and a maximum of 4 nothing comes, while 3 present still
    /// allows a round. The limit is tested before the round and does not cap how many it brings.
    /// </summary>
    [Theory]
    [InlineData(4, 4, false)]
    [InlineData(6, 4, false)]
    [InlineData(3, 4, true)]
    [InlineData(0, 1, true)]
    public void AStepSpawnsOnlyBelowTheMaximum(int present, int max, bool spawns)
    {
        using var f = new Fixture(points: 3, max: max, present: present);
        f.Spawner.SpawnStep();
        Assert.Equal(spawns, f.Spawned().Count > 0);
    }

    [Fact]
    public void StartedItStepsAfterOneSecondThenEveryDelayUntilStopped()
    {
        using var f = new Fixture(points: 3, max: 100, present: 0, delay: 2);
        // A spawner that has not been started must stay idle, however long it waits.
        f.T.StepSeconds(3f);
        Assert.Empty(f.Spawned());

        f.Spawner.StartSpawner();
        var start = Time.GameTime;
        var stepTimes = new List<float>();
        var before = 0;
        // With a first step after one second and a delay of two, rounds fall at 1, 3 and 5
        // seconds; the next, at 7, lies outside the six-second window.
        while (Time.GameTime - start < 6f)
        {
            f.T.Step();
            var now = f.Spawned().Count;
            if (now > before)
            {
                stepTimes.Add(Time.GameTime - start);
            }

            before = now;
        }

        // Every point is free again by each step, so each step brings at least one enemy.
        Assert.Equal(3, stepTimes.Count);
        for (var i = 0; i < 3; i++)
        {
            // A round is noticed at the end of the frame in which it falls due, so it may appear
            // up to one frame late.
            Assert.InRange(stepTimes[i], 1f + (2f * i) - 0.001f, 1f + (2f * i) + TestEngine.FrameTime + 0.001f);
        }

        f.Spawner.StopSpawner();
        var stopped = f.Spawned().Count;
        f.T.StepSeconds(5f);
        Assert.Equal(stopped, f.Spawned().Count);

        // Restarting begins again with the one-second wait: nothing at 0.9 seconds, something by
        // 1.1.
        f.Spawner.StartSpawner();
        f.T.StepSeconds(0.9f);
        Assert.Equal(stopped, f.Spawned().Count);
        f.T.StepSeconds(0.2f);
        Assert.True(f.Spawned().Count > stopped);
    }

    [Fact]
    public void ATakenPointIsSkippedUntilDelaySecondsHavePassedAndThePuffGoesAfterOneSecond()
    {
        using var f = new Fixture(points: 1, max: 100, present: 0, delay: 2);
        f.Spawner.SpawnStep();
        Assert.Single(f.Spawned());
        Assert.Equal(0, f.Spawner.positionAvailable[0]);
        var puff = Assert.Single(f.Puffs());
        // The puff takes the position of its point but not the quarter turn.
        Assert.Equal(f.Points[0].Position, puff.Transform.Position);
        Assert.Equal(Quaternion.Identity, puff.Transform.Rotation);

        // The only point is still taken, so this round brings nothing although the maximum is far
        // off.
        f.Spawner.SpawnStep();
        Assert.Single(f.Spawned());

        f.T.StepSeconds(0.9f);
        Assert.False(puff.IsDestroyed);
        f.T.StepSeconds(0.2f);
        Assert.True(puff.IsDestroyed);

        // The clock now goes from 1.1 to 1.9 seconds, just before the two-second delay ends, and
        // the step after that takes it to 2.1.
        f.T.StepSeconds(0.8f);
        Assert.Equal(0, f.Spawner.positionAvailable[0]);
        f.T.StepSeconds(0.2f);
        Assert.Equal(1, f.Spawner.positionAvailable[0]);
        f.Spawner.SpawnStep();
        Assert.Equal(2, f.Spawned().Count);
    }

    [Fact]
    public void TheSpawnerTemplateLinksItsOwnEnemyParentAndSpawnsUnderIt()
    {
        using var t = new TestEngine(RepoPaths.Content);
        var template = t.Engine.Content.LoadTemplate("templates/combat/EnemySpawner.template.json");
        var spawner = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<EnemySpawner>()!;
        t.Step();

        var parent = spawner.m_EnemyParent!.LinkedObject!;
        Assert.Same(spawner.Transform.Find("Enemies"), parent);
        Assert.Equal(3, spawner.positionAvailable.Length);
        spawner.SpawnStep();
        // Three spawn points and an empty parent allow one to three enemies in the first round.
        Assert.InRange(parent.ChildCount, 1, 3);
        Assert.Equal("Enemy", parent.GetChild(0).SceneObject.Tag);
    }
}
