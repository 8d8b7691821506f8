using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// A perspective view of the world. Conversions between world, viewport (0..1, origin bottom left, z is
/// the depth in front of the camera) and screen pixels (origin bottom left) need no window: they use
/// <see cref="Screen"/>'s size, so game logic and tests get the same answers headless.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearMode clearMode = CameraClearMode.Sky;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Sky colour at the top of the screen.</summary>
    public Color skyColor = new(0.36f, 0.62f, 0.9f);

    /// <summary>Sky colour at the bottom of the screen.</summary>
    public Color horizonColor = new(0.86f, 0.92f, 0.96f);

    /// <summary>Distance at which far things start to fade into the horizon colour, and where they vanish in it; equal values switch the haze off.</summary>
    public float fogStart = 50f;
    public float fogEnd = 250f;

    /// <summary>The layers this camera draws: bit n stands for layer n. Every layer by default.</summary>
    public int cullingMask = -1;

    /// <summary>
    /// The picture this camera draws into; none draws to the screen. A camera with a picture is never the
    /// main camera. Set in code by what shows the picture (a <see cref="Interface.CameraView"/>).
    /// </summary>
    [NotStored]
    public RenderTexture? targetTexture;

    /// <summary>
    /// With a picture: how many times a second at most it is drawn again while what the camera sees keeps
    /// changing (a model turning on a stand); 0 draws it in every frame that changes it. A picture is never
    /// drawn again while nothing it shows has changed.
    /// </summary>
    public float pictureRate;

    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>Whether objects on <paramref name="layer"/> (0 to 31) are drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    /// <summary>The first live camera tagged "MainCamera", else the first live camera, else none; cameras drawing into a picture are left out.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderWorld.Current.Cameras;
            Camera? first = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.targetTexture is not null)
                {
                    continue;
                }

                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>Width over height of what the camera draws on: its picture, else the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The colour far things fade into: the horizon of the sky, else the background.</summary>
    public Color FogColor => clearMode == CameraClearMode.Sky ? horizonColor : backgroundColor;

    public int PixelWidth => targetTexture?.Width ?? Math.Max(1, Screen.Width);

    public int PixelHeight => targetTexture?.Height ?? Math.Max(1, Screen.Height);

    /// <summary>World to camera space (+X right, +Y up, +Z forward), scale ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(cameraToWorld, out var inv);
            return inv;
        }
    }

    private float TanHalfFov => MathF.Tan(fieldOfView * 0.5f * GameMath.Deg2Rad);

    /// <summary>
    /// Whether any of a world box may be in view: its bounding sphere against the six sides of the
    /// view. Conservative: a box just outside a corner may count as seen, a box in view never counts as not.
    /// </summary>
    public bool CanSee(Geometry.Bounds bounds) => CanSee(bounds, WorldToCameraMatrix);

    internal bool CanSee(Geometry.Bounds bounds, in Matrix4x4 worldToCamera)
    {
        var c = Vector3.Transform(bounds.Center, worldToCamera);
        var r = bounds.Extents.Length();
        if (c.Z + r < nearClipPlane || c.Z - r > farClipPlane)
        {
            return false;
        }

        var halfV = fieldOfView * 0.5f * GameMath.Deg2Rad;
        var halfH = MathF.Atan(MathF.Tan(halfV) * Aspect);
        var (sinV, cosV) = MathF.SinCos(halfV);
        var (sinH, cosH) = MathF.SinCos(halfH);

        // Each side plane goes through the eye; its outward normal leans back against the view.
        return c.Y * cosV - c.Z * sinV <= r
            && -c.Y * cosV - c.Z * sinV <= r
            && c.X * cosH - c.Z * sinH <= r
            && -c.X * cosH - c.Z * sinH <= r;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var tan = TanHalfFov;
        var z = c.Z;

        // Points exactly in the camera plane have no projection; keep them finite.
        var safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var nx = c.X / (safeZ * tan * Aspect);
        var ny = c.Y / (safeZ * tan);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = TanHalfFov;
        var z = viewport.Z;
        var c = new Vector3((viewport.X * 2f - 1f) * z * tan * Aspect, (viewport.Y * 2f - 1f) * z * tan, z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
        => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
        => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    protected internal override void OnEnable() => RenderWorld.Current.Cameras.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);
}
