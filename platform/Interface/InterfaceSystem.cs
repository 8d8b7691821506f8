using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Interface.Drawing;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// The interface of one engine, made when its first canvas goes live. In the layout phase of every
/// frame it lays out every live canvas (rectangles, screen positions, layout controllers, group alpha
/// and the drawing order) and then hands this frame's touches to the elements. It also answers hit tests and "is this finger over the interface".
/// </summary>
public sealed class InterfaceSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, FingerState> fingers = new();
    private readonly List<int> endedFingers = new();
    private int registrations;
    private bool orderDirty;
    private Selectable? hovered;

    private static readonly Comparison<Canvas> ByOrder = static (a, b) =>
    {
        var c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Registration.CompareTo(b.Registration);
    };

    private InterfaceSystem(Engine engine)
    {
        this.engine = engine;
        engine.LayoutPhase += OnLayoutPhase;
        if (!engine.Headless)
        {
            engine.AddDrawLayer(new InterfaceRenderer(this, InterfaceRenderer.CameraSpaceOrder, cameraSpace: true));
            engine.AddDrawLayer(new InterfaceRenderer(this, InterfaceRenderer.OverlayOrder, cameraSpace: false));
        }
    }

    /// <summary>The interface of the given engine, made on first use.</summary>
    public static InterfaceSystem For(Engine engine) => engine.Service(static e => new InterfaceSystem(e));

    /// <summary>The interface of the current engine.</summary>
    public static InterfaceSystem Current => For(Engine.Current);

    /// <summary>Live root canvases, lowest sort order first (drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return canvases;
        }
    }

    internal void Register(Canvas canvas)
    {
        var parent = canvas.Transform.Parent;
        canvas.IsRoot = parent is null || parent.SceneObject.GetComponentInParent<Canvas>() is null;
        if (!canvas.IsRoot || canvases.Contains(canvas))
        {
            return;
        }

        canvas.Registration = ++registrations;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    private void SortIfNeeded()
    {
        // Sort orders can change at any time; insertion-sort keeps an almost sorted list cheap.
        for (var i = 1; i < canvases.Count && !orderDirty; i++)
        {
            if (ByOrder(canvases[i - 1], canvases[i]) > 0)
            {
                orderDirty = true;
            }
        }

        if (orderDirty)
        {
            canvases.Sort(ByOrder);
            orderDirty = false;
        }
    }

    private void OnLayoutPhase()
    {
        // Hit tests see this frame's layout; when a touch changed something, lay out again so the
        // frame is drawn as the handlers left it.
        LayoutNow();
        if (DispatchPointers())
        {
            LayoutNow();
        }

        // Tints fade once a frame, towards the state the last layout left, however often the frame was laid out.
        var delta = engine.Time.UnscaledDeltaTime;
        for (var i = 0; i < tinted.Count; i++)
        {
            tinted[i].UpdateTint(delta);
        }
    }

    // ---- Hit testing -------------------------------------------------------------------------

    /// <summary>The top-most graphic that catches pointers at a screen point, or none.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        SortIfNeeded();
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var items = canvases[c].Items;
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (IsHit(it, screenPoint))
                {
                    return it.Graphic;
                }
            }
        }

        return null;
    }

    /// <summary>Every graphic that catches pointers at a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<InterfaceHit> results)
    {
        results.Clear();
        SortIfNeeded();
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            var items = canvas.Items;
            for (var i = items.Count - 1; i >= 0; i--)
            {
                if (IsHit(items[i], screenPoint))
                {
                    results.Add(new InterfaceHit(items[i].Graphic, canvas));
                }
            }
        }
    }

    private static bool IsHit(in CanvasItem it, Vector2 p)
    {
        var g = it.Graphic;
        return it.BlocksPointer && g.RaycastTarget && !g.IsDestroyed && g.IsActiveAndEnabled && g.ContainsScreenPoint(p);
    }

    /// <summary>Whether a screen point lies over an interface element that catches pointers.</summary>
    public bool IsPointerOverInterface(Vector2 screenPoint) => HitTest(screenPoint) is not null;

    /// <summary>
    /// Whether the given finger (this frame's touch with that id, including one that just ended) is over
    /// an interface element; -1 asks for the mouse pointer. A finger that is not on the screen is not.
    /// </summary>
    public bool IsPointerOverInterface(int fingerId = -1)
    {
        var input = engine.Input;
        if (fingerId < 0)
        {
            return IsPointerOverInterface(input.MousePosition);
        }

        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId)
            {
                return IsPointerOverInterface(touches[i].Position);
            }
        }

        return false;
    }

    /// <summary>The nearest live pointer handler on the graphic's object or above it.</summary>
    public static IPointerHandler? FindHandler(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            for (var i = 0; i < so.ComponentCount; i++)
            {
                var c = so.GetComponentAt(i);
                if (c is IPointerHandler h && c.Live && !c.IsDestroyed)
                {
                    return h;
                }
            }
        }

        return null;
    }

    // ---- Pointer input ------------------------------------------------------------------------

    private sealed class FingerState
    {
        public IPointerHandler? Pressed;
        public Vector2 PressPosition;
        public bool Down;
    }

    private static bool Usable(IPointerHandler? h) => h is Component c && c.Live && !c.IsDestroyed;

    private bool DispatchPointers()
    {
        var touches = engine.Input.Touches;
        var any = false;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            any |= t.Phase != TouchPhase.Stationary;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Began(t);
                    break;
                case TouchPhase.Moved:
                    if (fingers.TryGetValue(t.FingerId, out var moving) && moving.Down && Usable(moving.Pressed))
                    {
                        moving.Pressed!.OnPointerDrag(new PointerEvent(t.FingerId, t.Position, moving.PressPosition, null));
                    }

                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Ended(t);
                    break;
            }
        }

        // A finger that vanished without an end (a lost window focus) releases what it held.
        endedFingers.Clear();
        foreach (var (id, st) in fingers)
        {
            if (st.Down && !HasTouch(touches, id))
            {
                endedFingers.Add(id);
            }
        }

        foreach (var id in endedFingers)
        {
            var st = fingers[id];
            if (Usable(st.Pressed))
            {
                st.Pressed!.OnPointerUp(new PointerEvent(id, st.PressPosition, st.PressPosition, null));
            }

            st.Pressed = null;
            st.Down = false;
        }

        UpdateHover();
        return any || endedFingers.Count > 0;
    }

    private static bool HasTouch(IReadOnlyList<Touch> touches, int id)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == id)
            {
                return true;
            }
        }

        return false;
    }

    private void Began(in Touch t)
    {
        if (!fingers.TryGetValue(t.FingerId, out var st))
        {
            st = new FingerState();
            fingers[t.FingerId] = st;
        }

        var hit = HitTest(t.Position);
        st.Down = true;
        st.PressPosition = t.Position;
        st.Pressed = FindHandler(hit);
        st.Pressed?.OnPointerDown(new PointerEvent(t.FingerId, t.Position, t.Position, hit));
    }

    private void Ended(in Touch t)
    {
        if (!fingers.TryGetValue(t.FingerId, out var st) || !st.Down)
        {
            return;
        }

        var hit = HitTest(t.Position);
        var e = new PointerEvent(t.FingerId, t.Position, st.PressPosition, hit);
        var pressed = st.Pressed;
        st.Pressed = null;
        st.Down = false;
        if (!Usable(pressed))
        {
            return;
        }

        pressed!.OnPointerUp(e);
        if (t.Phase == TouchPhase.Ended && ReferenceEquals(FindHandler(hit), pressed) && Usable(pressed))
        {
            pressed.OnPointerClick(e);
        }
    }

    private void UpdateHover()
    {
        // Only a real mouse hovers; injected fingers and touch screens have nothing to highlight.
        Selectable? now = null;
        if (engine.Input.Source is not null)
        {
            now = FindHandler(HitTest(engine.Input.MousePosition)) as Selectable;
        }

        if (!ReferenceEquals(now, hovered))
        {
            if (hovered.Alive())
            {
                hovered.Hovered = false;
            }

            hovered = now;
            if (now is not null)
            {
                now.Hovered = true;
            }
        }
    }

    // ---- Layout -------------------------------------------------------------------------------

    // The live selectables the last layout found, tinted once the frame's layout is done.
    private readonly List<Selectable> tinted = new();

    /// <summary>Lays out every live canvas now (the engine does this once a frame).</summary>
    public void LayoutNow()
    {
        SortIfNeeded();
        tinted.Clear();
        var frame = Math.Max(1, engine.Time.FrameCount);
        var screen = new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        for (var i = 0; i < canvases.Count; i++)
        {
            LayoutCanvas(canvases[i], screen, frame);
        }
    }

    private void LayoutCanvas(Canvas canvas, Vector2 screen, int frame)
    {
        var scaler = canvas.GetComponent<CanvasScaler>();
        var scale = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScale(screen.X, screen.Y) : 1f;
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            scale = 1f;
        }

        canvas.ScaleFactor = scale;
        canvas.Items.Clear();
        var size = screen / scale;
        var root = canvas.Transform;
        var pivot = root is RectTransform rr ? rr.Pivot : new Vector2(0.5f, 0.5f);
        var matrix = Matrix3x2.CreateTranslation(pivot * size) * Matrix3x2.CreateScale(scale);
        if (root is RectTransform rt)
        {
            // The root covers the screen whatever its designer values say.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = size;
            rt.RectSize = size;
            rt.ScreenMatrix = matrix;
            rt.ScreenRect = new Rect(Vector2.Zero, screen);
            rt.LayoutFrame = frame;
        }

        var walk = new Walk(canvas, frame, tinted);
        VisitComponents(ref walk, root.SceneObject, 1f, true, true, out var alpha, out var blocks, out var interactable);
        CollectGraphics(ref walk, root.SceneObject, alpha, blocks);
        LayoutChildren(ref walk, root, size, pivot, matrix, alpha, blocks, interactable);
    }

    private ref struct Walk
    {
        public readonly Canvas Canvas;
        public readonly int Frame;
        public readonly List<Selectable> Tinted;

        public Walk(Canvas canvas, int frame, List<Selectable> tinted)
        {
            Canvas = canvas;
            Frame = frame;
            Tinted = tinted;
        }
    }

    private void LayoutChildren(ref Walk walk, Transform parent, Vector2 parentSize, Vector2 parentPivot, Matrix3x2 parentMatrix, float alpha, bool blocks, bool interactable)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child is not RectTransform rt || !child.SceneObject.ActiveSelf)
            {
                continue;
            }

            Place(rt, parentSize, parentPivot, parentMatrix, walk.Frame);
            var so = rt.SceneObject;
            if (RunLayoutControllers(so))
            {
                Place(rt, parentSize, parentPivot, parentMatrix, walk.Frame);
            }

            VisitComponents(ref walk, so, alpha, blocks, interactable, out var a, out var b, out var ia);
            CollectGraphics(ref walk, so, a, b);
            LayoutChildren(ref walk, rt, rt.RectSize, rt.Pivot, rt.ScreenMatrix, a, b, ia);
        }
    }

    /// <summary>Places one element in its parent: size, screen mapping and screen bounds.</summary>
    internal static void Place(RectTransform rt, Vector2 parentSize, Vector2 parentPivot, Matrix3x2 parentMatrix, int frame)
    {
        var parentMin = -parentPivot * parentSize;
        var anchorMin = parentMin + rt.AnchorMin * parentSize;
        var anchorMax = parentMin + rt.AnchorMax * parentSize;
        var size = (rt.AnchorMax - rt.AnchorMin) * parentSize + rt.SizeDelta;
        var pivotPos = anchorMin + (anchorMax - anchorMin) * rt.Pivot + rt.AnchoredPosition;

        // Scale and rotation as seen on the screen plane: a turn about z spins the element, a turn
        // about y squeezes it (card flips).
        var scale = rt.LocalScale;
        var rot = rt.LocalRotation;
        var xAxis = Vector3.Transform(Vector3.UnitX, rot) * scale.X;
        var yAxis = Vector3.Transform(Vector3.UnitY, rot) * scale.Y;
        var local = new Matrix3x2(xAxis.X, xAxis.Y, yAxis.X, yAxis.Y, pivotPos.X, pivotPos.Y);
        var m = local * parentMatrix;

        rt.RectSize = size;
        rt.ScreenMatrix = m;
        rt.LayoutFrame = frame;

        var r = rt.LocalRect;
        var p0 = Vector2.Transform(r.Min, m);
        var p1 = Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), m);
        var p2 = Vector2.Transform(r.Max, m);
        var p3 = Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), m);
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        rt.ScreenRect = new Rect(min, max - min);
    }

    private static bool RunLayoutControllers(SceneObject so)
    {
        var any = false;
        for (var i = 0; i < so.ComponentCount; i++)
        {
            if (so.GetComponentAt(i) is ILayoutController lc && IsLive(so.GetComponentAt(i)))
            {
                lc.SetLayoutHorizontal();
                any = true;
            }
        }

        if (!any)
        {
            return false;
        }

        for (var i = 0; i < so.ComponentCount; i++)
        {
            if (so.GetComponentAt(i) is ILayoutController lc && IsLive(so.GetComponentAt(i)))
            {
                lc.SetLayoutVertical();
            }
        }

        return true;
    }

    private static bool IsLive(Component c) => c.Live && !c.IsDestroyed;

    private static void VisitComponents(ref Walk walk, SceneObject so, float alpha, bool blocks, bool interactable, out float outAlpha, out bool outBlocks, out bool outInteractable)
    {
        outAlpha = alpha;
        outBlocks = blocks;
        outInteractable = interactable;
        for (var i = 0; i < so.ComponentCount; i++)
        {
            if (so.GetComponentAt(i) is CanvasGroup g && IsLive(g))
            {
                if (g.IgnoreParentGroups)
                {
                    outAlpha = g.Alpha;
                    outBlocks = g.BlocksPointer;
                    outInteractable = g.Interactable;
                }
                else
                {
                    outAlpha *= g.Alpha;
                    outBlocks &= g.BlocksPointer;
                    outInteractable &= g.Interactable;
                }
            }
        }

        for (var i = 0; i < so.ComponentCount; i++)
        {
            if (so.GetComponentAt(i) is Selectable s && IsLive(s))
            {
                s.GroupsAllowInteraction = outInteractable;
                walk.Tinted.Add(s);
            }
        }
    }

    private static void CollectGraphics(ref Walk walk, SceneObject so, float alpha, bool blocks)
    {
        for (var i = 0; i < so.ComponentCount; i++)
        {
            if (so.GetComponentAt(i) is Graphic g && IsLive(g))
            {
                g.Canvas = walk.Canvas;
                walk.Canvas.Items.Add(new CanvasItem(g, alpha, blocks));

                // The element is placed by now: its camera's picture takes its size on screen.
                if (g is CameraView view)
                {
                    view.FitToRect();
                }
            }
        }
    }
}
