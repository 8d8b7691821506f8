using Tetherfall.Platform.Interface.Drawing;
using Xunit;

namespace Tetherfall.Tests.Interface;

/// <summary>The soft shadow's nine-patch picture is the stack of faint rounded rectangles it stands for.</summary>
public class SoftShadowTests
{
    [Theory]
    [InlineData(10, 16, 0.5f)]
    [InlineData(0, 8, 1f)]
    [InlineData(24, 16, 0.3f)]
    public void ThePictureFadesOutwardRoundsItsCornersAndIsTheWholeStackInTheMiddle(int radius, int softness, float strength)
    {
        var (picture, border) = SoftShadows.Make(radius, softness, strength);
        var size = picture.Width;
        Assert.Equal(2 * border + 2, size);

        // Layer i (1 the innermost) has this alpha; the middle lies under all of them, the outer edge under the last only.
        float Layer(int i) => Math.Clamp(strength / SoftShadows.Layers * 1.6f * (1f - (i - 1) / (float)SoftShadows.Layers), 0f, 1f);
        var clear = 1f;
        for (var i = 1; i <= SoftShadows.Layers; i++)
        {
            clear *= 1f - Layer(i);
        }

        var mid = size / 2;
        // (A byte a channel: within one step of 255.)
        Assert.Equal(1f - clear, picture.GetPixel(mid, mid).A, 1.01f / 255f);
        Assert.Equal(Layer(SoftShadows.Layers), picture.GetPixel(0, mid).A, 1.01f / 255f);

        // From the middle out along an edge and along the diagonal the shadow only gets lighter, and it is
        // the same on every side.
        for (var x = 1; x < size; x++)
        {
            Assert.True(picture.GetPixel(x - 1, mid).A <= picture.GetPixel(x, mid).A + 1e-6f || x > mid, $"row at {x}");
            Assert.True(picture.GetPixel(x - 1, x - 1).A <= picture.GetPixel(x, x).A + 1e-6f || x > mid, $"diagonal at {x}");
            Assert.Equal(picture.GetPixel(x, mid).A, picture.GetPixel(size - 1 - x, mid).A, 3);
            Assert.Equal(picture.GetPixel(mid, x).A, picture.GetPixel(x, mid).A, 3);
        }

        // The corner is round: its outermost pixel is beyond every layer, though the edge beside it is not.
        Assert.Equal(0f, picture.GetPixel(0, 0).A);
        Assert.True(picture.GetPixel(border, 0).A > 0f);
    }
}
