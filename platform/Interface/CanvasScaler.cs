using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// Scales a canvas so that artwork made for a reference resolution (a 1080x1920 portrait phone) keeps
/// its size relative to the screen. <see cref="MatchWidthOrHeight"/> 0 follows the width, 1 the height,
/// values between blend the two in log space so that halving and doubling weigh the same.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [Stored] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [Stored] private Vector2 referenceResolution = new(1080f, 1920f);
    [Stored] private float matchWidthOrHeight = 0.5f;
    [Stored] private float scaleFactor = 1f;

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fixed scale used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value;
    }

    /// <summary>Canvas units to pixels for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor > 0f ? scaleFactor : 1f;
        }

        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }

        var logW = MathF.Log2(screenWidth / referenceResolution.X);
        var logH = MathF.Log2(screenHeight / referenceResolution.Y);
        var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
