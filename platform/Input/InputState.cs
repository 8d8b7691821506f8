using System.Numerics;

namespace Tetherfall.Platform.Input;

/// <summary>
/// What the player is doing this frame: fingers (the mouse is finger 0) with their phases, the mouse
/// position and buttons, and keys. The window feeds it through an <see cref="IInputSource"/>; tests and
/// the autoplay bot feed it with the same events through <see cref="Press"/>, <see cref="Drag"/>,
/// <see cref="Release"/> and the key calls. Injected events apply at the start of the next frame,
/// one event per finger or key per frame, so a press and a release are never lost in one frame.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> fingers = new();
    private readonly Dictionary<int, Vector2> previousFingers = new();
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<Key> previousKeys = new();
    private readonly List<InjectedEvent> pending = new();
    private readonly List<(int, Vector2)> polled = new();
    private readonly HashSet<int> touchedThisFrame = new();
    private readonly HashSet<Key> keysThisFrame = new();

    private static readonly List<Touch> NoTouches = new();

    public IInputSource? Source { get; set; }

    /// <summary>
    /// While set (an ad covers the screen), the game sees no fingers and no mouse buttons; the fingers are
    /// still tracked, so a finger held through the ad does not count as a new press afterwards.
    /// </summary>
    public bool PointerBlocked { get; set; }

    public IReadOnlyList<Touch> Touches => PointerBlocked ? NoTouches : touches;

    public int TouchCount => PointerBlocked ? 0 : touches.Count;

    public Touch GetTouch(int index) => Touches[index];

    public Vector2 MousePosition { get; private set; }

    /// <summary>Button 0 is the primary pointer (finger 0).</summary>
    public bool GetMouseButton(int button) => !PointerBlocked && button == 0 && fingers.ContainsKey(0);

    public bool GetMouseButtonDown(int button) => !PointerBlocked && button == 0 && fingers.ContainsKey(0) && !previousFingers.ContainsKey(0);

    public bool GetMouseButtonUp(int button) => !PointerBlocked && button == 0 && !fingers.ContainsKey(0) && previousFingers.ContainsKey(0);

    public bool GetKey(Key key) => keys.Contains(key);

    public bool GetKeyDown(Key key) => keys.Contains(key) && !previousKeys.Contains(key);

    public bool GetKeyUp(Key key) => !keys.Contains(key) && previousKeys.Contains(key);

    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in keys)
            {
                if (!previousKeys.Contains(k))
                {
                    return true;
                }
            }

            return GetMouseButtonDown(0);
        }
    }

    /// <summary>Puts a finger down at a screen point (origin bottom left).</summary>
    public void Press(Vector2 position, int finger = 0) => pending.Add(new InjectedEvent(EventKind.Down, finger, position, Key.None));

    /// <summary>Moves a finger that is down.</summary>
    public void Drag(Vector2 position, int finger = 0) => pending.Add(new InjectedEvent(EventKind.Move, finger, position, Key.None));

    /// <summary>Lifts a finger.</summary>
    public void Release(int finger = 0) => pending.Add(new InjectedEvent(EventKind.Up, finger, default, Key.None));

    public void PressKey(Key key) => pending.Add(new InjectedEvent(EventKind.KeyDown, 0, default, key));

    public void ReleaseKey(Key key) => pending.Add(new InjectedEvent(EventKind.KeyUp, 0, default, key));

    /// <summary>Events injected but not yet applied.</summary>
    public int PendingEvents => pending.Count;

    internal void BeginFrame()
    {
        previousFingers.Clear();
        foreach (var (id, p) in fingers)
        {
            previousFingers[id] = p;
        }

        previousKeys.Clear();
        previousKeys.UnionWith(keys);

        if (Source is not null)
        {
            polled.Clear();
            Source.ReadPointers(polled);
            var seen = seenFingers;
            seen.Clear();
            foreach (var (id, p) in polled)
            {
                fingers[id] = p;
                seen.Add(id);
            }

            foreach (var id in previousFingers.Keys)
            {
                if (!seen.Contains(id) && !injectedFingers.Contains(id))
                {
                    fingers.Remove(id);
                }
            }

            foreach (var k in AllKeys)
            {
                if (k == Key.None)
                {
                    continue;
                }

                if (Source.IsKeyDown(k))
                {
                    keys.Add(k);
                }
                else if (!injectedKeys.Contains(k))
                {
                    keys.Remove(k);
                }
            }

            MousePosition = Source.MousePosition;
        }

        ApplyInjected();
        BuildTouches();
        if (fingers.TryGetValue(0, out var primary))
        {
            MousePosition = primary;
        }
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<int> seenFingers = new();
    private readonly HashSet<int> injectedFingers = new();
    private readonly HashSet<Key> injectedKeys = new();

    private void ApplyInjected()
    {
        touchedThisFrame.Clear();
        keysThisFrame.Clear();
        var i = 0;
        while (i < pending.Count)
        {
            var e = pending[i];
            var isKey = e.Kind is EventKind.KeyDown or EventKind.KeyUp;
            if (isKey ? !keysThisFrame.Add(e.Key) : !touchedThisFrame.Add(e.Finger))
            {
                // A second event for the same finger or key waits for the next frame.
                i++;
                continue;
            }

            pending.RemoveAt(i);
            switch (e.Kind)
            {
                case EventKind.Down:
                case EventKind.Move:
                    fingers[e.Finger] = e.Position;
                    injectedFingers.Add(e.Finger);
                    break;
                case EventKind.Up:
                    fingers.Remove(e.Finger);
                    injectedFingers.Remove(e.Finger);
                    break;
                case EventKind.KeyDown:
                    keys.Add(e.Key);
                    injectedKeys.Add(e.Key);
                    break;
                case EventKind.KeyUp:
                    keys.Remove(e.Key);
                    injectedKeys.Remove(e.Key);
                    break;
            }
        }
    }

    private void BuildTouches()
    {
        touches.Clear();
        foreach (var (id, p) in fingers)
        {
            if (previousFingers.TryGetValue(id, out var before))
            {
                var d = p - before;
                touches.Add(new Touch(id, p, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                touches.Add(new Touch(id, p, Vector2.Zero, TouchPhase.Began));
            }
        }

        foreach (var (id, p) in previousFingers)
        {
            if (!fingers.ContainsKey(id))
            {
                touches.Add(new Touch(id, p, Vector2.Zero, TouchPhase.Ended));
            }
        }

        touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }

    internal void EndFrame()
    {
    }

    private enum EventKind
    {
        Down,
        Move,
        Up,
        KeyDown,
        KeyUp,
    }

    private readonly record struct InjectedEvent(EventKind Kind, int Finger, Vector2 Position, Key Key);
}
