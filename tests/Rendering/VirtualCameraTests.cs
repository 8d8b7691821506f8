/*
 * Checks how VirtualCamera rigs steer the main camera: following with damping, aiming, choosing by
 * priority and sharing the target's turn. The constructor makes the tagged camera and a player at
 * the origin, and Rig adds a virtual camera that follows and looks at that player. Tests then move
 * the player, step the engine and read the main camera's transform, which changes only when a
 * frame runs.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly TestEngine t = new();
    private readonly Camera main;
    private readonly Transform player;

    /// <summary>
    /// The engine's field initializer runs before this body, so the engine exists before the first
    /// scene object is made.
    /// </summary>
    public VirtualCameraTests()
    {
        main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        player = new SceneObject("Player").Transform;
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// With aim damping at 0 the camera faces its target at once, so only the position lags unless
    /// a test changes that.
    /// </summary>
    private VirtualCamera Rig(float damping, int priority = 10)
    {
        var v = new SceneObject("Rig").AddComponent<VirtualCamera>();
        v.followOffset = new Vector3(0, 3, -6);
        v.positionDamping = new Vector3(damping);
        v.aimDamping = 0f;
        v.priority = priority;
        v.Follow = player;
        v.LookAt = player;
        return v;
    }

    [Fact]
    public void TheRigStartsOnItsTargetThenFollowsWithDampingAndDrivesTheMainCamera()
    {
        var rig = Rig(damping: 1f);
        t.Step();
        // The first frame places the camera at the full offset despite the damping; only later
        // moves lag.
        Assert.Equal(new Vector3(0, 3, -6), main.Transform.Position);
        Assert.True(Vector3.Dot(main.Transform.Forward, Vector3.Normalize(new Vector3(0, -3, 6))) > 0.9999f);

        player.Position = new Vector3(10, 0, 0);
        t.Step();
        var x = main.Transform.Position.X;
        Assert.InRange(x, 0.1f, 2f);

        // The damping time closes 99% of the gap, whatever the frame rate.
        t.StepSeconds(1f - TestEngine.FrameTime);
        Assert.InRange(main.Transform.Position.X, 9.85f, 9.95f);
        Assert.Same(rig, VirtualCamera.Active);

        // The camera keeps looking at the player as it lags.
        var toPlayer = Vector3.Normalize(player.Position - main.Transform.Position);
        Assert.True(Vector3.Dot(main.Transform.Forward, toPlayer) > 0.9999f);
    }

    [Fact]
    public void NoDampingFollowsRigidlyAndThePausedGameHoldsTheCamera()
    {
        Rig(damping: 0f);
        t.Step();
        player.Position = new Vector3(4, 0, 7);
        t.Step();
        // Player (4, 0, 7) plus offset (0, 3, -6), reached in a single frame.
        Assert.Equal(new Vector3(4, 3, 1), main.Transform.Position);

        // Priority 20 beats the first rig's 10, so the damped rig is the one the pause is tested
        // on.
        var damped = Rig(damping: 2f, priority: 20);
        t.Step();
        Assert.Same(damped, VirtualCamera.Active);
        t.Engine.Time.TimeScale = 0f;
        player.Position = new Vector3(-20, 0, 0);
        var before = main.Transform.Position;
        t.Step(30);
        Assert.Equal(before, main.Transform.Position);
    }

    [Fact]
    public void TheHighestPriorityRigWins()
    {
        var low = Rig(damping: 0f, priority: 1);
        var high = Rig(damping: 0f, priority: 5);
        high.followOffset = new Vector3(0, 10, 0);
        high.LookAt = null;
        t.Step();
        Assert.Same(high, VirtualCamera.Active);
        Assert.Equal(new Vector3(0, 10, 0), main.Transform.Position);

        // Disabling the winner hands the camera to the next rig on the following frame.
        high.Enabled = false;
        t.Step();
        Assert.Same(low, VirtualCamera.Active);
        Assert.Equal(new Vector3(0, 3, -6), main.Transform.Position);
    }

    // The player turns (heading in degrees); the rig turns with a share of it.
    [Theory]
    [InlineData(1f, 40f, 40f)]
    [InlineData(0.35f, 40f, 14f)]
    [InlineData(0.35f, -90f, -31.5f)]
    [InlineData(0.5f, 170f, 85f)]
    [InlineData(0f, 60f, 0f)]
    public void ARigInTheTargetsAxesTurnsWithAShareOfItsTurnAndKeepsTheHorizonLevel(float share, float turn, float expected)
    {
        // Without position damping the measured heading shows the turn share alone, with no lag
        // mixed in.
        var rig = Rig(damping: 0f);
        rig.offsetInTargetSpace = true;
        rig.lookAtOffset = new Vector3(0, 0.5f, 12);
        rig.aimDamping = 0.3f;
        rig.turnShare = share;
        t.Step();

        // Turned in steps, as the player turns toward an enemy; every frame the camera stays unrolled.
        for (var i = 1; i <= 30; i++)
        {
            player.Rotation = Euler.FromEuler(0, turn * i / 30f, 0);
            t.Step();
            // The right axis has no vertical part exactly when the camera is not rolled.
            Assert.True(MathF.Abs(main.Transform.Right.Y) < 1e-4f, $"the horizon leans (right axis {main.Transform.Right})");
        }

        t.StepSeconds(2f);
        var offset = main.Transform.Position - player.Position;
        // Turns the offset behind the player back into a heading. For a share of 0.35 and a turn
        // of 40 the offset is about (-1.45, 3, -5.82), and Atan2(1.45, 5.82) gives 14 degrees.
        var heading = MathF.Atan2(-offset.X, -offset.Z) * GameMath.Rad2Deg;
        Assert.Equal(expected, heading, 1);
    }
}
