/*
 * Drives a SpaceShip built in code, without a level or an ending manager, so that its door and its
 * flight can be timed alone. Ship assembles the object, its door and its path points; each test
 * then runs frames before giving an order, and reads the angle or position back. Limits are set
 * around the expected moment instead of on it, since state is seen only once a frame.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>The ship on its own: the door's swing and the flight along its path points.</summary>
public sealed class SpaceShipFlightTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The door and path are assigned before the first frame runs. Called without points it gives
    /// an empty path, which is enough for the door test.
    /// </summary>
    private static SpaceShip Ship(params Vector3[] points)
    {
        var o = new SceneObject("Ship");
        var door = new SceneObject("Door");
        door.Transform.SetParent(o.Transform, false);
        var ship = o.AddComponent<SpaceShip>();
        ship._door = door.Transform;
        ship._pathPoints = points.Select(p =>
        {
            var point = new SceneObject("Point");
            point.Transform.Position = p;
            return point.Transform;
        }).ToArray();
        return ship;
    }

    [Fact]
    public void TheDoorSwingsOpenAboutTheForwardAxisInASecondAndShutAgain()
    {
        var ship = Ship();
        t.Step();
        ship.OpenDoors();
        t.StepSeconds(0.5f);
        // Halfway to -110 is -55; the wide range leaves room for a swing that is not even in
        // speed.
        Assert.InRange(ship.DoorAngle, -80f, -30f);
        t.StepSeconds(0.55f);
        Assert.Equal(-110f, ship.DoorAngle, 1);
        // With X and Y at zero the whole turn is about Z, the forward axis.
        Assert.Equal(0f, ship._door!.LocalEulerAngles.X, 2);
        Assert.Equal(0f, ship._door.LocalEulerAngles.Y, 2);

        ship.CloseDoors();
        t.StepSeconds(1.05f);
        Assert.Equal(0f, ship.DoorAngle, 1);
    }

    [Fact]
    public void TheShipFliesItsPointsInOrderTurningTowardEachAndNeverFasterThanItsSpeed()
    {
        var first = new Vector3(0, 4, 10);
        var second = new Vector3(30, 20, 40);
        var ship = Ship(first, second);
        // Until StartMoving is called the ship must stay put, path or no path.
        t.Step(10);
        Assert.Equal(Vector3.Zero, ship.Transform.Position);

        ship.StartMoving();
        var last = ship.Transform.Position;
        var nearestFirst = float.PositiveInfinity;
        // Infinity means the ship has not turned to the second point yet; if it never does, the
        // range check below fails.
        var movedOnAt = float.PositiveInfinity;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            t.Step();
            var p = ship.Transform.Position;
            // The most one frame allows is speed times frame time; the small extra absorbs
            // rounding.
            Assert.True(Vector3.Distance(last, p) <= (ship._moveSpeed * TestEngine.FrameTime) + 1e-4f);
            last = p;
            nearestFirst = MathF.Min(nearestFirst, Vector3.Distance(p, first));
            // Taken only on the first frame with the new target and after that frame's move, so
            // the distance can lie a little either side of 3.
            if (ship.currentTargetIndex == 1 && float.IsPositiveInfinity(movedOnAt))
            {
                movedOnAt = Vector3.Distance(p, first);
            }
        }

        // It heads for the second point once within 3 units of the first, and by now flies nose first toward it.
        Assert.InRange(movedOnAt, 2.5f, 3.1f);
        Assert.True(nearestFirst > 1f, "it never had to touch the first point");
        var toSecond = Vector3.Normalize(second - ship.Transform.Position);
        // A dot product above 0.9 means the nose is within about 26 degrees of the point.
        Assert.True(Vector3.Dot(ship.Transform.Forward, toSecond) > 0.9f, $"facing {ship.Transform.Forward}, the second point lies {toSecond}");
    }
}
