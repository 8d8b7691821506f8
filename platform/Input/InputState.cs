using System.Numerics;

namespace Tetherfall.Platform.Input;

/// <summary>
/// What the player is doing this frame: fingers (the mouse is finger 0) with their phases, the mouse
/// position and buttons, and keys. The window's <see cref="IInputSource"/> and the injection calls used by
/// tests and the autoplay bot (<see cref="Press"/>, <see cref="Drag"/>, <see cref="Release"/> and the key
/// calls) feed one queue of events. At the start of each frame the queue is applied in order, one event
/// per finger or key per frame, so a press and a release that came in between two frames are seen as a
/// press in one frame and a release in the next: never lost, never out of order.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> fingers = new();
    private readonly Dictionary<int, Vector2> previousFingers = new();
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<Key> previousKeys = new();
    private readonly List<InputEvent> pending = new();
    private readonly List<InputEvent> polled = new();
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

    /// <summary>Whether the window has the keyboard and mouse (always true without a window).</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>True in the frame the window lost its focus (another window came to the front).</summary>
    public bool FocusLost { get; private set; }

    private bool? injectedFocus;

    /// <summary>Gives the window its focus or takes it away from the next frame on (tests, the bot).</summary>
    public void SetFocus(bool focused) => injectedFocus = focused;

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
    public void Press(Vector2 position, int finger = 0) => pending.Add(InputEvent.Down(finger, position));

    /// <summary>Moves a finger that is down.</summary>
    public void Drag(Vector2 position, int finger = 0) => pending.Add(InputEvent.Move(finger, position));

    /// <summary>Lifts a finger.</summary>
    public void Release(int finger = 0) => pending.Add(InputEvent.Up(finger, default));

    public void PressKey(Key key) => pending.Add(InputEvent.KeyDown(key));

    public void ReleaseKey(Key key) => pending.Add(InputEvent.KeyUp(key));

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
            Source.ReadEvents(polled);
            foreach (var e in polled)
            {
                EnqueueFromDevice(e);
            }

            MousePosition = Source.MousePosition;
        }

        var wasFocused = Focused;
        Focused = injectedFocus ?? Source?.Focused ?? true;
        FocusLost = wasFocused && !Focused;

        ApplyPending();
        BuildTouches();
        if (fingers.TryGetValue(0, out var primary))
        {
            MousePosition = primary;
        }
    }

    /// <summary>
    /// A device's move replaces a move of the same finger still waiting in the queue: only where the finger
    /// is matters, and a held mouse would otherwise pile up a move a frame behind the others.
    /// </summary>
    private void EnqueueFromDevice(InputEvent e)
    {
        if (e.Kind == InputEventKind.PointerMove)
        {
            for (var i = pending.Count - 1; i >= 0; i--)
            {
                var p = pending[i];
                if (p.IsKey || p.Finger != e.Finger)
                {
                    continue;
                }

                if (p.Kind == InputEventKind.PointerMove)
                {
                    pending[i] = e;
                    return;
                }

                break;
            }
        }

        pending.Add(e);
    }

    private void ApplyPending()
    {
        touchedThisFrame.Clear();
        keysThisFrame.Clear();
        var i = 0;
        while (i < pending.Count)
        {
            var e = pending[i];
            if (e.IsKey ? !keysThisFrame.Add(e.Key) : !touchedThisFrame.Add(e.Finger))
            {
                // A second event for the same finger or key waits for the next frame.
                i++;
                continue;
            }

            pending.RemoveAt(i);
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                case InputEventKind.PointerMove:
                    fingers[e.Finger] = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    fingers.Remove(e.Finger);
                    break;
                case InputEventKind.KeyDown:
                    keys.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    keys.Remove(e.Key);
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
}
