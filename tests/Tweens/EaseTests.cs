/*
 * Checks the easing functions at their start, middle and end, and the keyed EaseCurve at points
 * worked out by hand. The midpoint table feeds the theory, and a second test compares its entries
 * with the Ease enum, so a new ease without a row fails.
 */
using Tetherfall.Platform.Tweens;
using Xunit;

namespace Tetherfall.Tests.Tweens;

public class EaseTests
{
    // Midpoints of the standard curves, worked out from their formulas by hand.
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 1f - MathF.Sqrt(0.5f) },
        { Ease.OutSine, MathF.Sqrt(0.5f) },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuart, 0.9375f },
        { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f },
        { Ease.OutQuint, 0.96875f },
        { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f },
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 1f - MathF.Sqrt(0.75f) },
        { Ease.OutCirc, MathF.Sqrt(0.75f) },
        { Ease.InOutCirc, 0.5f },
        { Ease.InBack, -0.0876975f },
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f },
        { Ease.OutElastic, 1.015625f },
        { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f },
        { Ease.OutBounce, 0.765625f },
        { Ease.InOutBounce, 0.5f },
    };

    /// <summary>
    /// For example, InQuad at 0.5 is 0.5² = 0.25, and OutQuad mirrors it as 1 - 0.25 = 0.75. Back
    /// and Elastic go outside 0 to 1 on the way, so results must not be clamped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Midpoints))]
    public void EveryEaseStartsAt0EndsAt1AndPassesItsKnownMidpoint(Ease ease, float mid)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
        Assert.Equal(mid, EaseFunctions.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void EveryEaseIsCoveredByTheMidpointTable()
    {
        var covered = new HashSet<Ease>();
        foreach (var row in Midpoints)
        {
            covered.Add((Ease)row[0]);
        }

        // Compared as sets, so the order of the rows is free.
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), covered);
    }

    /// <summary>
    /// At 0.25 the formula gives 0.1875 - 0.03125 = 0.15625. The times -1 and 2 lie outside the
    /// curve and give its end values.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // smoothstep: 3t^2 - 2t^3
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void AFlatEndedCurveIsASmoothstepAndHoldsItsEndValues(float t, float expected)
    {
        Assert.Equal(expected, EaseCurve.EaseInOut().Evaluate(t), 5);
    }

    [Fact]
    public void ACurvePassesThroughItsMiddleKey()
    {
        // The keys are deliberately out of time order, so the curve has to sort them before it can
        // be evaluated.
        var hill = new EaseCurve(new CurveKey(1f, 0f), new CurveKey(0f, 0f, 4f, 4f), new CurveKey(0.5f, 1f));
        Assert.Equal(0f, hill.Evaluate(0f), 5);
        Assert.Equal(1f, hill.Evaluate(0.5f), 5);
        Assert.Equal(0f, hill.Evaluate(1f), 5);
        Assert.True(hill.Evaluate(0.1f) > 0.1f, "the steep start tangent should lift the curve early");
    }
}
