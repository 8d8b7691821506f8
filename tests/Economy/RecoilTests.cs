/*
 * Checks a gun's recoil from the single shot up to the visible motion of its model. The gun tests
 * take a gun from Held, fire it and read either the stored recoil vectors or, after engine steps,
 * the transforms those vectors drive. The remaining tests call the static Recoil.Slerp directly
 * with fixed vectors. xUnit creates the class anew for each test case, so no engine or gun carries
 * over between them.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Economy;

public sealed class RecoilTests : IDisposable
{
    private readonly TestEngine engine = new(RepoPaths.Content, seed: 7);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The gun comes from the real content, so the tests read its ranges from the component instead
    /// of writing numbers down. The Recoil component has to sit on the object that Instantiate
    /// returns.
    /// </summary>
    private Recoil Held(string template = "templates/guns/Gun07.template.json")
        => EngineObject.Instantiate(engine.Engine.Content.LoadTemplate(template)).GetComponent<Recoil>()!;

    [Fact]
    public void AShotAddsAKickWithinTheGunsRanges()
    {
        var gun = Held();
        var rotation = gun.RecoilRotation;
        var kick = gun.RecoilKickBack;
        for (var shot = 1; shot <= 20; shot++)
        {
            // Recoil adds up over shots, so a single kick is the difference between two readings.
            // No engine step runs inside the loop, which leaves nothing to decay between them.
            var before1 = gun.CurrentRecoil1;
            var before3 = gun.CurrentRecoil3;
            gun.Fire();
            var d1 = gun.CurrentRecoil1 - before1;
            var d3 = gun.CurrentRecoil3 - before3;
            Assert.Equal(rotation.X, d1.X, 5);
            // Y and Z vary within plus or minus the gun's value, while X is exact. Abs keeps the
            // lower bound below the upper one when the content holds a negative value.
            Assert.InRange(d1.Y, -MathF.Abs(rotation.Y), MathF.Abs(rotation.Y));
            Assert.InRange(d1.Z, -MathF.Abs(rotation.Z), MathF.Abs(rotation.Z));
            Assert.InRange(d3.X, -MathF.Abs(kick.X), MathF.Abs(kick.X));
            Assert.InRange(d3.Y, -MathF.Abs(kick.Y), MathF.Abs(kick.Y));
            Assert.Equal(kick.Z, d3.Z, 5);
        }
    }

    [Fact]
    public void TheModelKicksBackAndUpAfterAShotThenSettlesAtRestOnThePhysicsSteps()
    {
        var gun = Held();
        var kick = gun.RecoilPositionTranform!;
        var pivot = gun.RecoilRotationTranform!;
        // Stepping before the first reading shows that an unfired gun stays at zero, and gives the
        // muzzle position that the final check compares with.
        engine.Step(3);
        Assert.Equal(Vector3.Zero, kick.LocalPosition);
        var muzzleAtRest = gun.FirePoint!.Position;

        gun.Fire();
        engine.Step(6);
        Assert.True(kick.LocalPosition.Z < -0.01f, $"the model should be pushed back, is at {kick.LocalPosition}");
        Assert.True(gun.FirePoint.Position.Y > muzzleAtRest.Y, "the muzzle should rise");
        Assert.True(Euler.Angle(pivot.LocalRotation, Quaternion.Identity) > 1f);

        engine.StepSeconds(3f);
        Assert.True(kick.LocalPosition.Length() < 1e-3f, $"still kicked: {kick.LocalPosition}");
        Assert.True(Euler.Angle(pivot.LocalRotation, Quaternion.Identity) < 0.1f);
        Assert.True(Vector3.Distance(muzzleAtRest, gun.FirePoint.Position) < 1e-3f);
    }

    [Fact]
    public void NothingMovesWhileTheGameIsPaused()
    {
        var gun = Held();
        gun.Fire();
        // The shot comes before the pause, so there is recoil waiting to be applied. Thirty steps
        // at time scale 0 must neither move the model nor decay the stored kick.
        Time.TimeScale = 0f;
        engine.Step(30);
        Assert.Equal(Vector3.Zero, gun.RecoilPositionTranform!.LocalPosition);
        Assert.Equal(gun.RecoilKickBack.Z, gun.CurrentRecoil3.Z, 5);
    }

    /// <summary>
    /// Columns are from, to, t and the expected result. Lengths 2 and 4 at t 0.5 give length 3 at
    /// 45 degrees, so both components are 3 * sqrt(0.5), about 2.12. A t of 7 ends at the target
    /// like 1. A zero vector has no direction, so only the length changes: 0 to 2 at 0.25 gives
    /// 0.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Turns() => new()
    {
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), 0f, new Vector3(2, 0, 0) },
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), 1f, new Vector3(0, 4, 0) },
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), 0.5f, new Vector3(3 * MathF.Sqrt(0.5f), 3 * MathF.Sqrt(0.5f), 0) },
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), 7f, new Vector3(0, 4, 0) },
        { Vector3.Zero, new Vector3(0, 0, -2), 0.25f, new Vector3(0, 0, -0.5f) },
        { new Vector3(0, 0, -2), Vector3.Zero, 0.25f, new Vector3(0, 0, -1.5f) },
        { new Vector3(1, 1, 0), new Vector3(3, 3, 0), 0.5f, new Vector3(2, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheSpringTurnsTowardItsTargetWhileItsLengthMovesLinearly(Vector3 from, Vector3 to, float t, Vector3 expected)
    {
        var v = Recoil.Slerp(from, to, t);
        Assert.True(Vector3.Distance(expected, v) < 1e-4f, $"expected {expected}, got {v}");
    }

    [Fact]
    public void OppositeDirectionsTurnThroughARightAngleAtHalfWay()
    {
        var v = Recoil.Slerp(new Vector3(0, 0, 1), new Vector3(0, 0, -3), 0.5f);
        // Lengths 1 and 3 give 2 at half way. Opposite vectors have no single plane to turn in, so
        // the test fixes only the length and a Z of 0, leaving X and Y free.
        Assert.Equal(2f, v.Length(), 4);
        Assert.Equal(0f, v.Z, 4);
    }
}
