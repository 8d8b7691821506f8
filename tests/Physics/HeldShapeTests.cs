using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;
using PhysicsApi = Tetherfall.Platform.Physics.Physics;

namespace Tetherfall.Tests.Physics;

/// <summary>
/// A box or ball on its body's own object is held by the library as a twin of its shape rather than through
/// its placement in the body; one on an object below its body keeps the placement, which follows the object.
/// The two must move, touch and meet rays exactly alike.
/// </summary>
public sealed class HeldShapeTests
{
    private sealed record Outcome(Vector3[] Positions, Quaternion[] Rotations, float RayDistance, Vector3 RayNormal, string[] Touching, Type[] Held);

    // A box and a ball dropped onto a tilted block, so that they land on a slope, tumble and roll onto the
    // floor; then a slanting ray at the box and a ball query around the ball. With colliders below their
    // bodies, each body's collider stands on a child object at the body's own pose.
    private static Outcome Run(bool collidersBelowBodies)
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var block = PhysicsScene.StaticBox("Block", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
        var box = Body("Box", new Vector3(0.3f, 3f, 0.2f), o => o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 0.6f));
        var ball = Body("Ball", new Vector3(-0.4f, 4f, -0.3f), o => o.AddComponent<SphereCollider>().Radius = 0.35f);
        te.StepSeconds(1.5f);

        var boxCollider = box.GetComponentInChildren<Collider>()!;
        var ballCollider = ball.GetComponentInChildren<Collider>()!;
        var from = box.Transform.Position + new Vector3(-4f, 2.5f, 1f);
        Assert.True(boxCollider.Raycast(from, box.Transform.Position - from, out var hit));
        var touching = PhysicsApi.OverlapSphere(ball.Transform.Position, 0.4f).Select(c => c.Name).ToArray();
        return new Outcome(
            new[] { box.Transform.Position, ball.Transform.Position },
            new[] { box.Transform.Rotation, ball.Transform.Rotation },
            hit.Distance,
            hit.Normal,
            touching,
            new[] { block.Shape!.Held.GetType(), boxCollider.Shape!.Held.GetType(), ballCollider.Shape!.Held.GetType() });

        Rigidbody Body(string name, Vector3 at, Action<SceneObject> addCollider)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            if (collidersBelowBodies)
            {
                var part = new SceneObject(name + " shape");
                part.Transform.SetParent(o.Transform, false);
                addCollider(part);
            }
            else
            {
                addCollider(o);
            }

            return o.AddComponent<Rigidbody>();
        }
    }

    [Fact]
    public void ATwinMovesTouchesAndMeetsRaysExactlyAsThePlacementItStandsFor()
    {
        var twins = Run(collidersBelowBodies: false);
        var placed = Run(collidersBelowBodies: true);

        Assert.Equal(new[] { typeof(PlainBox), typeof(PlainBox), typeof(PlainSphere) }, twins.Held);
        Assert.Equal(new[] { typeof(PlainBox), typeof(ColliderShape), typeof(ColliderShape) }, placed.Held);

        // The scene did move: the box left the block's slope and turned on the way.
        Assert.True(twins.Positions[0].Y < 1.5f, $"box at {twins.Positions[0]}");
        Assert.True(MathF.Abs(twins.Rotations[0].W) < 0.999f, $"box turned by {twins.Rotations[0]}");
        Assert.Contains("Ball shape", placed.Touching);

        Assert.Equal(placed.Positions, twins.Positions);
        Assert.Equal(placed.Rotations, twins.Rotations);
        Assert.Equal(placed.RayDistance, twins.RayDistance);
        Assert.Equal(placed.RayNormal, twins.RayNormal);
        Assert.Equal(placed.Touching.Select(n => n.Replace(" shape", string.Empty, StringComparison.Ordinal)), twins.Touching);
    }
}
