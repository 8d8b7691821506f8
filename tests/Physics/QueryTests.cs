/*
 * Checks the static ray and sphere queries against small scenes whose distances can be worked out
 * by hand. Each test creates its own TestEngine first, because neither the scene objects nor the
 * queries are handed an engine, then places its boxes and asks. Except where a dynamic box has to
 * fall first, the queries run without a step, so they must see colliders as soon as these are
 * made. Boxes are placed by their centre, so a unit box centred at 5 is met at 4.5.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;
using PhysicsApi = Tetherfall.Platform.Physics.Physics;

namespace Tetherfall.Tests.Physics;

public sealed class QueryTests
{
    // A row of unit boxes along +Z: a trigger at 2, then solid boxes at 5 (layer 0), 10 (layer 3) and 15 (layer 0).
    private static void Row()
    {
        PhysicsScene.StaticBox("Gate", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
        PhysicsScene.StaticBox("Near", new Vector3(0f, 0f, 5f), Vector3.One);
        PhysicsScene.StaticBox("Middle", new Vector3(0f, 0f, 10f), Vector3.One, layer: 3);
        // The one box in the row with a rigidbody. Gravity is off so that it would stay in line
        // with the others if the engine were stepped.
        PhysicsScene.Box("Far", new Vector3(0f, 0f, 15f)).UseGravity = false;
    }

    /// <summary>
    /// Each row changes what the query accepts along the same ray. Leaving out layer 0 drops both
    /// the gate and the near box, so the first hit is the middle one at 10 - 0.5 = 9.5. A limit of
    /// 4 stops short of the near face at 4.5. Where no collider is expected, the distance is not
    /// looked at.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, float, string?, float> RayCases => new()
    {
        // Layer mask, triggers, max distance, expected collider, expected distance.
        { PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore, float.PositiveInfinity, "Near", 4.5f },
        { PhysicsApi.AllLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "Gate", 1.5f },
        { ~PhysicsApi.LayerBit(0), QueryTriggerInteraction.Collide, float.PositiveInfinity, "Middle", 9.5f },
        { PhysicsApi.LayerBit(0), QueryTriggerInteraction.Ignore, 4f, null, 0f },
        { PhysicsApi.LayerBit(5), QueryTriggerInteraction.Collide, float.PositiveInfinity, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaycastFindsTheNearestAcceptedHit(int mask, QueryTriggerInteraction triggers, float maxDistance, string? expected, float distance)
    {
        using var te = new TestEngine();
        Row();
        // The direction has length 3 on purpose: distances must still come back in world units,
        // 4.5 and not 1.5. The height of 0.2 keeps the ray off the boxes' centres, so the hit
        // point's Y is tested too.
        var found = PhysicsApi.Raycast(new Vector3(0f, 0.2f, 0f), new Vector3(0f, 0f, 3f), out var hit, maxDistance, mask, triggers);
        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider!.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(new Vector3(0f, 0.2f, distance), hit.Point);
            Assert.True(hit.Normal.Z < -0.99f, $"normal {hit.Normal} should face the ray");
        }
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        using var te = new TestEngine();
        Row();
        // Starting at -1 adds 1 to each distance, and the limit of 12 reaches z = 11. The middle
        // box at 10.5 is in; the far one, at 15.5, is out.
        var hits = PhysicsApi.RaycastAll(new Vector3(0f, 0f, -1f), Vector3.UnitZ, 12f, queryTriggers: QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Gate", "Near", "Middle" }, hits.Select(h => h.Collider!.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 10.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        // Without a limit the last hit is the far box, whose hit must carry its rigidbody.
        Assert.NotNull(PhysicsApi.RaycastAll(new Vector3(0f, 0f, -1f), Vector3.UnitZ)[^1].Rigidbody);
    }

    [Fact]
    public void RaycastSeesBodiesWhereTheLastStepLeftThem()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f));
        te.StepSeconds(2f);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box.GetComponent<BoxCollider>(), hit.Collider);
        // The box has come to rest on the floor with its top near y = 1, so a ray from 5 travels
        // about 4. Only one decimal is compared, as a resting body may settle slightly off.
        Assert.Equal(4f, hit.Distance, 1);
        Assert.True(hit.Normal.Y > 0.99f);
    }

    [Fact]
    public void RayStartingInsideAColliderPassesThroughIt()
    {
        using var te = new TestEngine();
        // Spans -1 to 1 on each axis, so the ray's origin is at its centre. Neither query may
        // report it, not even for the far side that the ray leaves by.
        PhysicsScene.StaticBox("Around", Vector3.Zero, new Vector3(2f, 2f, 2f));
        PhysicsScene.StaticBox("Ahead", new Vector3(0f, 0f, 5f), Vector3.One);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Ahead", hit.Collider!.Name);
        Assert.Equal(new[] { "Ahead" }, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ).Select(h => h.Collider!.Name));
    }

    [Fact]
    public void OverlapSphereFindsCollidersTouchingTheBall()
    {
        using var te = new TestEngine();
        // Its near face is at 2.4 - 0.5 = 1.9, just within the radius of 2.
        PhysicsScene.StaticBox("Touching", new Vector3(2.4f, 0f, 0f), Vector3.One);
        // The centre comes to x = -2.7, so the near face is at -2.2 and misses the ball by 0.2.
        PhysicsScene.StaticBox("Outside", new Vector3(2.6f, 0f, 0f) * -1f - new Vector3(0.1f, 0f, 0f), Vector3.One);
        var sphere = new SceneObject("Ball");
        sphere.Transform.Position = new Vector3(0f, 1.5f, 0f);
        sphere.AddComponent<SphereCollider>().Radius = 0.2f;
        PhysicsScene.StaticBox("Trigger", new Vector3(0f, 0f, 1f), Vector3.One, trigger: true);
        PhysicsScene.StaticBox("OtherLayer", new Vector3(0f, 0f, -1f), Vector3.One, layer: 6);

        var all = PhysicsApi.OverlapSphere(Vector3.Zero, 2f);
        // The defaults take in triggers and every layer. The names are compared in order, here the
        // order in which the colliders were made.
        Assert.Equal(new[] { "Touching", "Ball", "Trigger", "OtherLayer" }, all.Select(c => c.Name));

        // The layer mask drops OtherLayer and the Ignore setting drops Trigger, so each filter has
        // one collider to remove.
        var solidDefault = PhysicsApi.OverlapSphere(Vector3.Zero, 2f, PhysicsApi.LayerBit(0), QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "Touching", "Ball" }, solidDefault.Select(c => c.Name));

        // This overload fills the caller's list and returns the count. Nothing reaches up to y =
        // 9, where this ball begins.
        var results = new List<Collider>();
        Assert.Equal(0, PhysicsApi.OverlapSphere(new Vector3(0f, 10f, 0f), 1f, results));
    }
}
