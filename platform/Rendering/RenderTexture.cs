namespace Tetherfall.Platform.Rendering;

/// <summary>
/// A picture that a camera draws into instead of the screen (its <see cref="Camera.targetTexture"/>),
/// shown in the interface by a <see cref="Interface.CameraView"/>. Only its size lives here; the window
/// makes the GPU copy when it first draws it and remakes it when the size changes.
/// </summary>
public sealed class RenderTexture
{
    /// <summary>The largest side a picture may have.</summary>
    public const int MaxSide = 4096;

    public RenderTexture(int width, int height)
    {
        Resize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Bumped when the size changes, so the GPU copy is remade.</summary>
    public int Version { get; private set; }

    /// <summary>Set once the picture is no longer wanted: the window frees its GPU copy.</summary>
    public bool Released { get; private set; }

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>Sets the size in pixels (each side kept between 1 and <see cref="MaxSide"/>); the same size changes nothing.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Gives the picture up; the window frees its GPU copy at its next draw.</summary>
    public void Release() => Released = true;
}
