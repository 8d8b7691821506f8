using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>The three spin components turn at their own rate, each about its own axis and sense.</summary>
public sealed class SpinTests
{
    [Theory]
    [InlineData("Rotator", 90f, 1f)]
    [InlineData("RotateThis", 90f, -1f)]
    [InlineData("StaticRotate", 255f, 1f)]
    public void ASpinTurnsItsObjectAtItsRateAboutItsUpAxis(string kind, float rate, float sense)
    {
        using var t = new TestEngine();
        var o = new SceneObject("Spinner");
        switch (kind)
        {
            case "Rotator":
                o.AddComponent<Rotator>().rotateSpeed = rate;
                break;
            case "RotateThis":
                o.AddComponent<RotateThis>().rotateSpeed = rate;
                break;
            default:
                o.AddComponent<StaticRotate>().speed = (byte)rate;
                break;
        }

        t.Step();
        var before = o.Transform.Rotation;
        t.Step(30);

        // Half a second later: half the rate, about local up (or down).
        var turn = o.Transform.Rotation * Quaternion.Inverse(before);
        var angle = Euler.Angle(before, o.Transform.Rotation);
        Assert.InRange(angle, rate / 2f - 0.5f, rate / 2f + 0.5f);
        var axis = Vector3.Normalize(new Vector3(turn.X, turn.Y, turn.Z));
        Assert.InRange(axis.Y * sense, 0.999f, 1.001f);
    }
}
