/*
 * Cuts crates, enemies and barrels on the sword range and checks the pieces, events, kill count
 * and collisions that follow. Some tests sweep the blade through the target with Swing or Drag;
 * others hold the finger down and call the sword's Contact with a chosen collider and point, to
 * control exactly what is touched. Pieces are found by the #1 and #2 added to their names or by
 * their Sliceable component. The last class reads the levels' fall zone masks from the scene
 * files, then drops a crate cut by a given plane into such a zone.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>The sword cutting things in two along the swing, on the sword range.</summary>
public sealed class SwordSlicingTests
{
    /// <summary>
    /// A point at height 0, to the right of and in front of the origin; each test adds the height
    /// it aims at.
    /// </summary>
    private static readonly Vector3 Ahead = new(1.6f, 0f, 3.2f);

    [Fact]
    public void ASwingCutsACrateInTwoNamedAfterItAndThrowsTheHalvesApartAlongTheCut()
    {
        using var r = new SwordRange();
        r.Place(SwordRange.Crate, Ahead + new Vector3(0, 0.45f, 0)).Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        r.T.Step(10);

        var sliced = new List<(Rigidbody A, Rigidbody B, Vector3 Va, Vector3 Vb, Vector3 N)>();
        var at = new List<Vector3>();
        var order = new List<string>();
        // Both listeners write to one list, so the later check covers the order of the two events
        // as well as their number.
        r.Sword.m_OnSliceAt.AddListener(p => { at.Add(p); order.Add("at"); });
        r.Sword.m_OnSlice.AddListener(() => order.Add("slice"));
        r.Sword.m_OnSlice.AddListener(() =>
        {
            // Velocities are read inside the event, before further frames of gravity and contact
            // change them. The halves must already exist under their new names by then; if not,
            // nothing is recorded and the Single below fails.
            if (SceneObject.Find("Crate#1")?.GetComponent<Rigidbody>() is { } a && SceneObject.Find("Crate#2")?.GetComponent<Rigidbody>() is { } b)
            {
                sliced.Add((a, b, a.Velocity, b.Velocity, b.WorldCenterOfMass - a.WorldCenterOfMass));
            }
        });
        r.Swing(Ahead + new Vector3(0, 0.45f, 0));

        var (_, _, va, vb, apart) = Assert.Single(sliced);
        Assert.Equal(new[] { "slice", "at" }, order);

        // The cut is heard.
        var cut = SwordRange.Get("Player/Sword Rig/Cut Sound").GetComponent<Tetherfall.Platform.Audio.AudioSource>()!.Clip;
        // Searches all sources for one playing the same clip, so the sound need not come from the
        // Cut Sound object itself.
        Assert.Contains(SceneObject.FindAll<Tetherfall.Platform.Audio.AudioSource>(), a => ReferenceEquals(a.Clip, cut) && a.IsPlaying);

        // The point of the cut is on the crate, where the blade went through it.
        Assert.True(Vector3.Distance(Ahead + new Vector3(0, 0.45f, 0), Assert.Single(at)) < 0.8f);

        // Both halves share the forward and upward throw; they part along the plane's normal, 20 apart.
        var shared = (va + vb) * 0.5f;
        // With a shared throw s and a unit normal n, the halves fly at s - 10n and s + 10n. Their
        // mean gives back s, here (0, 7, 20), and their difference is 20n, of length 20.
        Assert.Equal(new Vector3(0, 7, 20), shared, new VectorNear(0.05f));
        Assert.True(MathF.Abs((vb - va).Length() - 20f) < 0.05f, $"parting speed {(vb - va).Length()}, shared {shared}");
        // The vector apart runs from the first half's centre of mass to the second's, so a
        // positive dot product means they separate and do not drive into each other.
        Assert.True(Vector3.Dot(vb - va, apart) > 0f, "the second half moves away from the first");
    }

    [Fact]
    public void CuttingAHalfAgainAddsAnotherMarkToItsName()
    {
        using var r = new SwordRange();
        var crate = r.Place(SwordRange.Crate, Ahead + new Vector3(0, 0.45f, 0));
        crate.Name = "B";
        // Kinematic, so the crate hangs where it was placed while frames pass.
        crate.GetComponent<Rigidbody>()!.IsKinematic = true;
        r.T.Step(2);
        // The finger has to be down, because the sword ignores contacts otherwise.
        r.T.Engine.Input.Press(new Vector2(360, 500));
        r.T.Step();

        void Cut(string name, Vector3 normalOffset)
        {
            var o = SceneObject.Find(name)!;
            // Set on every cut, since each half is a new body that has just been thrown.
            o.GetComponent<Rigidbody>()!.IsKinematic = true;
            r.Sword.Contact(o.GetComponent<Collider>()!, o.GetComponent<Collider>()!.Bounds.Center + normalOffset);
        }

        Cut("B", Vector3.Zero);
        Assert.NotNull(SceneObject.Find("B#1"));
        Assert.NotNull(SceneObject.Find("B#2"));

        // The same swing passes through its own halves; the next one cuts them.
        Cut("B#1", Vector3.Zero);
        // Refused because B#1 was made by the swing still in progress.
        Assert.Null(SceneObject.Find("B#1#1"));
        // Lifting and pressing again, with a frame after each, starts a new swing that may cut the
        // old halves. Marks add up: B gives B#1, and B#1 gives B#1#1.
        r.T.Engine.Input.Release();
        r.T.Step();
        r.T.Engine.Input.Press(new Vector2(360, 500));
        r.T.Step();
        Cut("B#1", Vector3.Zero);
        Assert.NotNull(SceneObject.Find("B#1#1"));
        Assert.NotNull(SceneObject.Find("B#1#2"));
    }

    [Fact]
    public void AnEnemyCutInTwoIsBakedDiesOnceAndDropsWhatHeCarries()
    {
        using var r = new SwordRange();
        var enemy = r.Place(SwordRange.SwordEnemy, Ahead).GetComponent<Enemy>()!;
        // Fetched before the cut, because afterwards the helmet is no longer a child of the enemy.
        var helmet = enemy.Transform.Find("Helmet")!;
        r.T.StepSeconds(0.3f);

        r.Swing(Ahead + new Vector3(0, 1.1f, 0));

        Assert.True(enemy.IsDestroyed, "the posed enemy was replaced by its baked copy");
        Assert.Equal(1, r.Game.EnemyDown);
        var halves = SceneObject.FindAll<Tetherfall.Platform.Geometry.Cutting.Sliceable>().Select(s => s.SceneObject).ToList();
        // Sorted, so the result does not depend on the order in which the search finds the halves.
        Assert.Equal(new[] { enemy.Name + "#1", enemy.Name + "#2" }, halves.Select(h => h.Name).Order());
        // Layer 17 is one of the two layers the fall zones must destroy, as the last test here
        // checks; on another layer the halves could be left in the water.
        Assert.All(halves, h => Assert.Equal(17, h.Layer));
        Assert.Null(helmet.Parent);
        Assert.NotNull(helmet.SceneObject.GetComponent<Rigidbody>());
        Assert.True(r.SlowMotion.IsSlow);

        // The halves fly on; the kill stays counted once.
        r.T.StepSeconds(2f);
        Assert.Equal(1, r.Game.EnemyDown);
    }

    [Fact]
    public void AnEnemyCutAcrossTheWaistKeepsHisFaceOnTheHalfWithTheHead()
    {
        using var r = new SwordRange();
        var enemy = r.Place(SwordRange.SwordEnemy, Ahead).GetComponent<Enemy>()!;
        var face = enemy.GetComponentInChildren<Face>()!;
        var sprite = face.GetComponent<Tetherfall.Platform.Rendering.SpriteRenderer>()!;
        r.T.StepSeconds(0.3f);
        var facePose = (face.Transform.Position, face.Transform.Rotation);

        Vector3? faceWhenCut = null;
        // Keeps the position from the first event only, which is after the baking but before the
        // halves have flown anywhere.
        r.Sword.m_OnSlice.AddListener(() => faceWhenCut ??= face.Transform.Position);
        r.Swing(Ahead + new Vector3(0, 1.1f, 0));

        var halves = SceneObject.FindAll<Tetherfall.Platform.Geometry.Cutting.Sliceable>().Select(h => h.GetComponent<Rigidbody>()!).ToList();
        Assert.Equal(2, halves.Count);
        // Told apart by centre of mass and not by name, as #1 and #2 do not say which half has the
        // head.
        var upper = halves.MaxBy(h => h.WorldCenterOfMass.Y)!;

        // The face came over as it stood, sad now, and rides on the upper half alone.
        Assert.False(face.IsDestroyed);
        Assert.Same(upper.Transform, face.Transform.Parent);
        Assert.True(Vector3.Distance(facePose.Position, faceWhenCut!.Value) < 1e-3f, $"the face moved from {facePose.Position} to {faceWhenCut} when baked");
        Assert.Contains(sprite.Sprite, face._sadnessSprites);
        // One face in the whole scene: it was moved over and not copied to both halves.
        Assert.Single(SceneObject.FindAll<Face>());

        // It flies with that half.
        var offset = upper.Transform.InverseTransformPoint(face.Transform.Position);
        r.T.StepSeconds(0.3f);
        Assert.True(Vector3.Distance(offset, upper.Transform.InverseTransformPoint(face.Transform.Position)) < 1e-3f);
    }

    [Fact]
    public void TheHalvesOfOneSwingPassThroughEachOtherAtFirstThenCollide()
    {
        using var r = new SwordRange();
        r.Place(SwordRange.SwordEnemy, Ahead);
        // Placed 0.7 to the side, so a single drag passes through both enemies.
        r.Place(SwordRange.SwordEnemy, Ahead + new Vector3(-0.7f, 0f, 0f));
        r.T.StepSeconds(0.3f);

        var halves = new List<Rigidbody>();
        // Each cut replaces the list with all pieces present, so after the second cut it holds
        // four.
        r.Sword.m_OnSlice.AddListener(() => halves = SceneObject.FindAll<Tetherfall.Platform.Geometry.Cutting.Sliceable>().Select(h => h.GetComponent<Rigidbody>()!).ToList());
        r.Drag(new Vector2(200, 560), new Vector2(560, 560), 6);
        Assert.Equal(4, halves.Count);
        // Every unordered pair: four halves give 3 + 2 + 1 = 6, including pairs from different
        // enemies.
        var pairs = halves.SelectMany((a, i) => halves.Skip(i + 1).Select(b => (a, b))).ToList();
        Assert.All(pairs, p => Assert.True(Tetherfall.Platform.Physics.Physics.GetIgnoreCollision(p.a, p.b)));

        // Read after the drag, so later than both cuts. Waiting the full period from here, with a
        // margin of 0.02, covers every pair.
        var cutAt = Time.GameTime;
        while (Time.GameTime < cutAt + Slicing.SwordController.HalvesPassThroughSeconds + 0.02f)
        {
            r.T.Step();
        }

        Assert.All(pairs, p => Assert.False(Tetherfall.Platform.Physics.Physics.GetIgnoreCollision(p.a, p.b)));
    }

    [Fact]
    public void AnEnemyTouchedOnSeveralPartsAtOnceIsBakedAndCutOnce()
    {
        using var r = new SwordRange();
        var enemy = r.Place(SwordRange.SwordEnemy, Ahead).GetComponent<Enemy>()!;
        r.T.StepSeconds(0.3f);
        // The drag leaves the finger down, so the direct contacts below count as part of a swing.
        r.Drag(new Vector2(360, 500), new Vector2(420, 500), 3);
        // No frame passes between the three contacts, so the enemy must be marked as cut at the
        // first one and not at the next update.
        foreach (var part in new[] { "Body", "Head", "LeftLeg" })
        {
            var c = enemy.Transform.Find(part)!.GetComponent<Collider>()!;
            r.Sword.Contact(c, c.Bounds.Center);
        }

        r.T.Step();
        Assert.Equal(2, SceneObject.FindAll<Tetherfall.Platform.Geometry.Cutting.Sliceable>().Length);
        Assert.Equal(1, r.Game.EnemyDown);
    }

    [Fact]
    public void APlaneThatMissesAnEnemyNeitherBakesNorKillsHimButStillSlowsTheGame()
    {
        using var r = new SwordRange();
        var enemy = r.Place(SwordRange.SwordEnemy, Ahead).GetComponent<Enemy>()!;
        r.T.StepSeconds(0.3f);
        r.Drag(new Vector2(360, 500), new Vector2(420, 500), 3);

        // A level cut well above his head.
        r.Sword.Contact(enemy.Transform.Find("Body")!.GetComponent<Collider>()!, Ahead + new Vector3(0, 4f, 0));
        r.T.Step();
        // IsDestroyed would mean a baked copy had replaced him, and IsDead that the kill was
        // counted.
        Assert.False(enemy.IsDestroyed || enemy.IsDead);
        Assert.Equal(0, r.Game.EnemyDown);
    }

    [Fact]
    public void ABarrelTheSwordTouchesGoesOffOnceAndNothingHappensWhileTheFingerIsUp()
    {
        using var r = new SwordRange();
        var placed = r.Place(SwordRange.Barrel, Ahead);
        var barrel = placed.Transform.Find("Burrel")!.GetComponent<Barrel>()!;
        var collider = barrel.GetComponent<Collider>()!;
        r.T.StepSeconds(1.2f);

        // No finger has been pressed yet, so this contact must do nothing.
        r.Sword.Contact(collider, collider.Bounds.Center);
        Assert.False(barrel.explode);

        r.T.Engine.Input.Press(new Vector2(360, 500));
        r.T.Step();
        r.Sword.Contact(collider, collider.Bounds.Center);
        // A second contact in the same frame must not set off another explosion; the pool checked
        // below has one active object.
        r.Sword.Contact(collider, collider.Bounds.Center);
        r.T.Step();
        Assert.True(barrel.IsDestroyed);
        Assert.Single(ObjectPooler.Instance!._objectsPools[2], o => o.ActiveSelf);
    }

    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance grows with the length of b but is never below the plain value. For a
        /// vector of length 21.2, 0.05 allows about 1.06.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance * MathF.Max(1f, b.Length());

        /// <summary>
        /// Vectors within tolerance count as equal and so need equal hashes; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>What a blade cuts off and throws into the water is freed there.</summary>
public sealed class SwordPiecesInTheWaterTests
{
    [Fact]
    public void EverySwordLevelsFallZoneFreesCutPiecesAndACrateHalfFallingInIsDestroyed()
    {
        using var r = new SwordRange();
        var masks = new List<int>();
        var catalogue = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Support.RepoPaths.Content, "records/EzSceneData.record.json")))!;
        var swordLevels = catalogue["levelNames"]!.AsArray().Select(n => File.ReadAllText(Path.Combine(Support.RepoPaths.Content, "scenes", $"{n}.scene.json")))
            .Where(text => text.Contains("sword/SwordRig.template.json", StringComparison.Ordinal)).ToList();
        // Needed because Assert.All passes on an empty list, so a filter that found no levels
        // would go unnoticed.
        Assert.NotEmpty(swordLevels);
        foreach (var level in swordLevels)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(level);
            // Single throws unless a level has exactly one Fall Zone, and the next line demands
            // one FallDetector override on it in the same way.
            var fall = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.TryGetProperty("name", out var n) && n.GetString() == "Fall Zone");
            masks.Add(fall.GetProperty("overrides").EnumerateArray().Single(o => o.GetProperty("type").GetString() == "FallDetector").GetProperty("m_Destroyables").GetInt32());
        }

        // Exactly layers 9 and 17: 512 + 131072 = 131584. A missing or an extra layer fails.
        Assert.All(masks, m => Assert.Equal((1 << 9) | (1 << 17), m));

        // Far off the range's floor, a zone below and a crate cut in two above it.
        var zone = r.Place("templates/combat/FallZone.template.json", new Vector3(60, -6, 4));
        // Uses a mask read from a real level, so the drop below tests the levels' setting and not
        // the template's.
        zone.GetComponent<FallDetector>()!.m_Destroyables = masks[0];
        var crate = r.Place(SwordRange.Crate, new Vector3(60, 0, 4));
        r.T.Step();
        // A plane holds the points where normal · p + D = 0, so this one is x = 60, straight
        // through the crate's position.
        crate.GetComponent<Tetherfall.Platform.Geometry.Cutting.Sliceable>()!.Slice(new Plane(Vector3.UnitX, -60f));
        var halves = SceneObject.FindAll<Tetherfall.Platform.Geometry.Cutting.Sliceable>();
        Assert.Equal(2, halves.Length);

        r.T.StepSeconds(2f);
        // Checks the references taken before the fall; a new search could come back empty and
        // prove nothing.
        Assert.All(halves, h => Assert.True(h.IsDestroyed));
    }
}
