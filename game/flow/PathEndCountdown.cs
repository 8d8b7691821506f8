using System.Globalization;
using System.Numerics;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;

/// <summary>
/// At the end of the path with enemies left, says how long the player has ("FINISH THEM! 7") and marks every
/// enemy still alive, a knocked-down one too: over its head when it is in view, or at the screen's edge with
/// an arrow toward it when it is not, so the loss never comes as a surprise. Meanwhile the camera turns
/// fully with the player, who turns to face the enemies left (during the walk it turns only part of the way).
/// </summary>
public sealed class PathEndCountdown : Behaviour, IContentValidator
{
    public TextLabel? countdown;

    /// <summary>"{0}" is the whole seconds left.</summary>
    public string countdownText = "FINISH THEM! {0}";

    /// <summary>A full-screen rectangle the markers move in.</summary>
    public RectTransform? markerArea;

    /// <summary>An inactive marker copied once for each enemy that needs one; its child "Arrow" points off screen.</summary>
    public SceneObject? markerTemplate;

    /// <summary>Distance of a marker from the screen's edge, in interface units.</summary>
    public float edgeMargin = 70f;

    /// <summary>How far above the enemy's body the marker floats, in world units.</summary>
    public float heightAboveBody = 1.3f;

    [NotStored]
    private readonly List<Marker> markers = new();

    [NotStored]
    private PathEndWin? pathEnd;

    [NotStored]
    private int shownSeconds = -1;

    [NotStored]
    private VirtualCamera? turnedRig;

    [NotStored]
    private float rigShare;

    /// <summary>Markers showing now, for the interface and for tests.</summary>
    public int ShownMarkers { get; private set; }

    private sealed record Marker(RectTransform Rect, RectTransform? Arrow)
    {
        public Enemy? Target;
        public bool OffScreen;
    }

    /// <summary>The marker of an enemy, if it shows one: its place in the marker area and whether it sits at the edge.</summary>
    public (Vector2 Position, bool OffScreen)? MarkerOf(Enemy enemy)
    {
        foreach (var m in markers)
        {
            if (ReferenceEquals(m.Target, enemy) && m.Rect.SceneObject.ActiveSelf)
            {
                return (m.Rect.AnchoredPosition, m.OffScreen);
            }
        }

        return null;
    }

    protected override void Start()
    {
        pathEnd = GameManager.instance.Alive() ? GameManager.instance!.GetComponent<PathEndWin>() : SceneObject.FindFirst<PathEndWin>();
        Hide();
    }

    protected override void LateUpdate()
    {
        var left = pathEnd.Alive() ? pathEnd!.SecondsLeft : null;
        if (left is not { } seconds || Camera.Main is not { } cam || PlayerMovement.Instance is not { } player)
        {
            Hide();
            return;
        }

        FollowFully();
        var whole = (int)MathF.Ceiling(seconds);
        if (countdown is not null)
        {
            countdown.SceneObject.SetActive(true);
            if (whole != shownSeconds)
            {
                shownSeconds = whole;
                countdown.Text = string.Format(CultureInfo.InvariantCulture, countdownText, whole);
            }
        }

        var used = 0;
        foreach (var enemy in player._enemies)
        {
            if (!enemy.Alive() || enemy.IsDead)
            {
                continue;
            }

            var m = MarkerAt(used++);
            if (m is null)
            {
                break;
            }

            m.Target = enemy;
            Place(m, cam, enemy);
        }

        for (var i = used; i < markers.Count; i++)
        {
            markers[i].Target = null;
            markers[i].Rect.SceneObject.SetActive(false);
        }

        SpreadAlongTheEdge(used);

        ShownMarkers = used;
    }

    private void Place(Marker m, Camera cam, Enemy enemy)
    {
        var body = enemy.Transform.ChildCount > 1 ? enemy.Transform.GetChild(1) : enemy.Transform;
        var s = cam.WorldToScreenPoint(body.Position + new Vector3(0f, heightAboveBody, 0f));
        var area = markerArea!;
        var screen = area.ScreenRect;
        var scale = screen.Width > 0 && area.LocalRect.Width > 0 ? screen.Width / area.LocalRect.Width : 1f;
        var size = area.LocalRect.Size;

        // Behind the camera the projection mirrors: turn it back so the arrow points the right way.
        var local = (new Vector2(s.X, s.Y) - screen.Min) / scale;
        if (s.Z <= 0f)
        {
            local = size - local;
            local.Y = -size.Y;
        }

        var min = new Vector2(edgeMargin);
        var max = size - min;
        var off = s.Z <= 0f || local.X < min.X || local.Y < min.Y || local.X > max.X || local.Y > max.Y;
        var centre = size * 0.5f;
        var at = local;
        if (off)
        {
            // Along the line from the middle of the screen toward the enemy, to the edge of the margin.
            var d = local - centre;
            var half = max - centre;
            var k = MathF.Min(d.X != 0f ? half.X / MathF.Abs(d.X) : float.MaxValue, d.Y != 0f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            at = centre + d * MathF.Min(1f, k);
            if (m.Arrow is not null)
            {
                var angle = MathF.Atan2(d.Y, d.X) - MathF.PI / 2f;
                m.Arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            }
        }

        m.OffScreen = off;
        m.Rect.AnchoredPosition = at;
        m.Rect.SceneObject.SetActive(true);
        m.Arrow?.SceneObject.SetActive(off);
    }

    /// <summary>Markers at the edge that would cover one another slide along the edge, one marker's width apart.</summary>
    private void SpreadAlongTheEdge(int count)
    {
        var size = markerArea!.LocalRect.Size;
        var gap = markerTemplate?.RectTransform?.SizeDelta.X + 8f ?? 80f;
        for (var i = 1; i < count; i++)
        {
            var m = markers[i];
            if (!m.OffScreen)
            {
                continue;
            }

            var at = m.Rect.AnchoredPosition;
            var onSide = at.X <= edgeMargin + 0.5f || at.X >= size.X - edgeMargin - 0.5f;
            for (var tries = 0; tries < count; tries++)
            {
                var moved = false;
                for (var j = 0; j < i; j++)
                {
                    if (markers[j].OffScreen && Vector2.Distance(markers[j].Rect.AnchoredPosition, at) < gap)
                    {
                        at += onSide ? new Vector2(0f, -gap) : new Vector2(-gap, 0f);
                        moved = true;
                    }
                }

                if (!moved)
                {
                    break;
                }
            }

            at = Vector2.Clamp(at, new Vector2(edgeMargin), size - new Vector2(edgeMargin));
            m.Rect.AnchoredPosition = at;
        }
    }

    private Marker? MarkerAt(int index)
    {
        while (markers.Count <= index)
        {
            if (markerTemplate is null || markerArea is null)
            {
                return null;
            }

            var copy = Instantiate(markerTemplate, markerArea);
            copy.Name = "Marker " + (markers.Count + 1).ToString(CultureInfo.InvariantCulture);
            var rect = copy.RectTransform!;
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            var arrow = copy.Transform.Find("Arrow") as RectTransform;
            markers.Add(new Marker(rect, arrow));
        }

        return markers[index];
    }

    private void FollowFully()
    {
        if (turnedRig is null && VirtualCamera.Active is { } rig)
        {
            turnedRig = rig;
            rigShare = rig.turnShare;
            rig.turnShare = 1f;
        }
    }

    private void Hide()
    {
        if (turnedRig.Alive())
        {
            turnedRig!.turnShare = rigShare;
        }

        turnedRig = null;
        shownSeconds = -1;
        countdown?.SceneObject.SetActive(false);
        foreach (var m in markers)
        {
            m.Target = null;
            m.Rect.SceneObject.SetActive(false);
        }

        ShownMarkers = 0;
    }

    public void ValidateContent(ContentValidation validation)
    {
        if (markerArea is null)
        {
            validation.Error("the marker area (a full-screen rectangle) is missing", ".markerArea");
        }

        if (markerTemplate is null)
        {
            validation.Error("the marker to copy is missing", ".markerTemplate");
        }

        if (!countdownText.Contains("{0}", StringComparison.Ordinal))
        {
            validation.Error("the countdown text has no {0} for the seconds left", ".countdownText");
        }
    }
}
