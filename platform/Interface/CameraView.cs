using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// Shows what a camera sees inside this element's rectangle, drawn in the interface's own order (so
/// panels above it cover it). While the view is live the camera draws into a picture of exactly the
/// rectangle's size on screen, kept to it as the window is resized; the camera is then never the main one.
/// </summary>
public sealed class CameraView : Graphic
{
    [Stored] private Camera? camera;

    private RenderTexture? picture;

    /// <summary>The camera whose view is shown.</summary>
    public Camera? Camera
    {
        get => camera;
        set
        {
            if (ReferenceEquals(camera, value))
            {
                return;
            }

            // The camera given up draws onto the screen again.
            if (camera.Alive() && picture is not null && ReferenceEquals(camera.targetTexture, picture))
            {
                camera.targetTexture = null;
            }

            camera = value;
            if (Live)
            {
                Hook();
            }
        }
    }

    /// <summary>The picture the camera draws into while this view is live.</summary>
    public RenderTexture? Picture => picture;

    // A view that stops showing leaves its camera drawing into the picture, so the camera never falls
    // back onto the screen; the camera's own object going inactive is what stops the drawing.
    protected internal override void OnEnable() => Hook();

    protected internal override void OnDestroy()
    {
        picture?.Release();
        picture = null;
    }

    private void Hook()
    {
        if (!camera.Alive())
        {
            return;
        }

        picture ??= new RenderTexture(1, 1);
        camera.targetTexture = picture;
    }

    /// <summary>Sizes the picture to the rectangle's pixels; the layout pass calls it once the rectangle is placed.</summary>
    internal void FitToRect()
    {
        if (picture is null || RectTransform is not { } rt)
        {
            return;
        }

        var r = rt.ScreenRect;
        picture.Resize((int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }
}
