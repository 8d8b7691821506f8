using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// The root of an interface tree. Its rectangle covers the screen (divided by the scale of a
/// <see cref="CanvasScaler"/> on the same object); elements below it are laid out, drawn in hierarchy
/// order (later siblings on top) and hit-tested top-most first. Canvases with a higher
/// <see cref="SortOrder"/> are drawn over and hit before lower ones. A canvas below another canvas is
/// simply part of its parent's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Stored] private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [Stored] private int sortOrder;
    [Stored] private Component? worldCamera;
    [Stored] private float planeDistance = 100f;

    // Filled by the layout pass: the graphics of this tree in drawing order.
    internal readonly List<CanvasItem> Items = new();
    internal int Registration;
    internal bool IsRoot;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>Higher orders draw over lower ones and take pointer hits first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>The camera a camera-mode canvas sits in front of (any camera component).</summary>
    public Component? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>Distance of a camera-mode canvas from its camera, in world units.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value;
    }

    /// <summary>Canvas units to screen pixels, as of the last layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Whether the canvas is drawn in the camera pass rather than over everything.</summary>
    public bool IsCameraSpace => renderMode == CanvasRenderMode.ScreenSpaceCamera && worldCamera.Alive();

    public RectTransform? RectTransform => Transform as RectTransform;

    protected internal override void OnEnable() => InterfaceSystem.Current.Register(this);

    protected internal override void OnDisable()
    {
        InterfaceSystem.Current.Unregister(this);
        Items.Clear();
    }
}
