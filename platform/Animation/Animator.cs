using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object's child transforms: parameters drive
/// transitions between states, each state plays a keyframed clip, and a change of state blends the
/// old pose into the new one. Properties that some clip moves but the current one does not go back
/// to the pose they had when the animator started. After each pose, <see cref="PoseComputed"/> is
/// raised, and a head turns towards the look-at point by the look-at weight. A disabled animator holds
/// its last pose.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? controller;
    public float speed = 1f;

    /// <summary>Plays in real time, for animations that must run while the game is paused.</summary>
    public bool unscaledTime;

    /// <summary>Path below this object of the head that looks at things; empty for none.</summary>
    public string headPath = "";

    /// <summary>When set, the head looks at it by <see cref="lookAtWeight"/> every pose.</summary>
    public Transform? lookAtTarget;
    public float lookAtWeight;

    /// <summary>Widest turn of the head away from the body's forward, in degrees.</summary>
    public float headTurnLimit = 75f;

    private readonly Dictionary<string, int> parameterIndex = new();
    private readonly List<Binding> bindings = new();
    private readonly Dictionary<AnimationClip, int[]> clipBindings = new(ReferenceEqualityComparer.Instance);
    private float[] floats = Array.Empty<float>();
    private AnimatorParameterType[] types = Array.Empty<AnimatorParameterType>();
    private AnimatorController? bound;
    private bool isBound;
    private Transform? head;
    private Vector3 lookAtPosition;
    private bool lookAtPositionSet;

    private AnimatorState? current;
    private float currentTime;
    private AnimatorState? previous;
    private float previousTime;
    private float blendElapsed;
    private float blendDuration;
    private bool blendingLastPose;

    private struct Binding
    {
        public Transform Target;
        public AnimationProperty Property;
        public Vector3 RestVector;
        public Quaternion RestRotation;
        public Vector3 FromVector;
        public Quaternion FromRotation;
        public bool Touched;
        public bool TouchedLastPose;
    }

    /// <summary>Raised after each pose, before the head turns: set the look-at point and weight here.</summary>
    public event Action<Animator>? PoseComputed;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            isBound = false;
        }
    }

    public string CurrentStateName => current?.name ?? "";

    public AnimatorState? CurrentState => current;

    /// <summary>Seconds into the current state (its speed included).</summary>
    public float StateTime => currentTime;

    /// <summary>Time through the current clip: 1 at its end, past 1 as a looping clip repeats.</summary>
    public float NormalizedTime
    {
        get
        {
            var clip = controller?.FindClip(current?.clip ?? "");
            var l = clip?.Length ?? 0f;
            return l > 0f ? currentTime / l : 1f;
        }
    }

    public bool IsInTransition => previous is not null;

    public bool IsInState(string name) => current is not null && current.name == name;

    public Transform? Head => head;

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public bool GetBool(string name) => Get(name) != 0f;

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => Get(name);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public int GetInteger(string name) => (int)Get(name);

    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public bool HasParameter(string name)
    {
        EnsureBound();
        return parameterIndex.ContainsKey(name);
    }

    /// <summary>Jumps to a state at once, without a blend.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureBound();
        var s = controller?.FindState(stateName);
        if (s is null)
        {
            Log.Warning("Animator on {0} has no state named '{1}'.", Name, stateName);
            return;
        }

        previous = null;
        current = s;
        var l = controller!.FindClip(s.clip)?.Length ?? 0f;
        currentTime = normalizedTime * l;
        ApplyPose();
    }

    /// <summary>Blends into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        EnsureBound();
        var s = controller?.FindState(stateName);
        if (s is null)
        {
            Log.Warning("Animator on {0} has no state named '{1}'.", Name, stateName);
            return;
        }

        Enter(s, duration);
    }

    /// <summary>Turns the head towards a world point this pose (call from <see cref="PoseComputed"/>).</summary>
    public void SetLookAtPosition(Vector3 worldPoint)
    {
        lookAtPosition = worldPoint;
        lookAtPositionSet = true;
    }

    public void SetLookAtWeight(float weight) => lookAtWeight = GameMath.Clamp01(weight);

    /// <summary>Advances the machine by <paramref name="dt"/> seconds and poses the transforms.</summary>
    public void Step(float dt)
    {
        EnsureBound();
        if (controller is null || current is null)
        {
            return;
        }

        dt *= speed;
        CheckTransitions();
        currentTime += dt * current.speed;
        if (previous is not null)
        {
            previousTime += dt * previous.speed;
            blendElapsed += dt;
            if (blendElapsed >= blendDuration)
            {
                previous = null;
            }
        }

        ApplyPose();
    }

    protected internal override void Start() => EnsureBound();

    protected internal override void Update() => Step(unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Set(string name, float value, AnimatorParameterType type)
    {
        EnsureBound();
        if (!parameterIndex.TryGetValue(name, out var i))
        {
            Log.Warning("Animator on {0} has no parameter named '{1}'.", Name, name);
            return;
        }

        // Bools and triggers share storage: either call works on either kind.
        var stored = types[i];
        var isFlag = stored is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        var wantsFlag = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        if (isFlag != wantsFlag)
        {
            Log.Warning("Animator parameter '{0}' on {1} is a {2}, not a {3}.", name, Name, stored, type);
            return;
        }

        floats[i] = stored == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private float Get(string name)
    {
        EnsureBound();
        return parameterIndex.TryGetValue(name, out var i) ? floats[i] : 0f;
    }

    private void EnsureBound()
    {
        if (isBound && ReferenceEquals(bound, controller))
        {
            return;
        }

        isBound = true;
        bound = controller;
        parameterIndex.Clear();
        bindings.Clear();
        clipBindings.Clear();
        current = previous = null;
        head = string.IsNullOrEmpty(headPath) ? null : Transform.Find(headPath);
        if (!string.IsNullOrEmpty(headPath) && head is null)
        {
            Log.Warning("Animator on {0}: no head at '{1}'.", Name, headPath);
        }

        if (controller is null)
        {
            return;
        }

        var ps = controller.parameters;
        floats = new float[ps.Count];
        types = new AnimatorParameterType[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            parameterIndex[ps[i].name] = i;
            types[i] = ps[i].type;
            floats[i] = ps[i].type switch
            {
                AnimatorParameterType.Float => ps[i].defaultFloat,
                AnimatorParameterType.Int => ps[i].defaultInt,
                _ => ps[i].defaultBool ? 1f : 0f,
            };
        }

        foreach (var clip in controller.clips)
        {
            var map = new int[clip.tracks.Count];
            for (var i = 0; i < clip.tracks.Count; i++)
            {
                map[i] = Bind(clip.tracks[i]);
            }

            clipBindings[clip] = map;
        }

        var first = controller.DefaultState;
        if (first is not null)
        {
            current = first;
            currentTime = 0f;
        }
    }

    private int Bind(AnimationTrack track)
    {
        var target = string.IsNullOrEmpty(track.path) ? Transform : Transform.Find(track.path);
        if (target is null)
        {
            Log.Warning("Animator on {0}: no transform at '{1}'.", Name, track.path);
            return -1;
        }

        for (var i = 0; i < bindings.Count; i++)
        {
            if (ReferenceEquals(bindings[i].Target, target) && bindings[i].Property == track.property)
            {
                return i;
            }
        }

        bindings.Add(new Binding
        {
            Target = target,
            Property = track.property,
            RestVector = track.property == AnimationProperty.Scale ? target.LocalScale : target.LocalPosition,
            RestRotation = target.LocalRotation,
        });
        return bindings.Count - 1;
    }

    private void CheckTransitions()
    {
        var list = controller!.transitions;

        // Any-state transitions first, then those of the current state, in the designer's order.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if ((pass == 0) != t.FromAnyState)
                {
                    continue;
                }

                if (pass == 1 && t.from != current!.name)
                {
                    continue;
                }

                if (pass == 0 && !t.canTransitionToSelf && t.to == current!.name)
                {
                    continue;
                }

                if (t.hasExitTime && NormalizedTime < t.exitTime)
                {
                    continue;
                }

                if (!Holds(t))
                {
                    continue;
                }

                var target = controller.FindState(t.to);
                if (target is null)
                {
                    continue;
                }

                ConsumeTriggers(t);
                Enter(target, t.duration);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        // A transition without conditions needs an exit time, or it would fire every frame.
        if (t.conditions.Count == 0 && !t.hasExitTime)
        {
            return false;
        }

        foreach (var c in t.conditions)
        {
            if (!parameterIndex.TryGetValue(c.parameter, out var i))
            {
                return false;
            }

            var v = floats[i];
            var ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            if (parameterIndex.TryGetValue(c.parameter, out var i) && types[i] == AnimatorParameterType.Trigger)
            {
                floats[i] = 0f;
            }
        }
    }

    private void Enter(AnimatorState target, float duration)
    {
        if (duration > 0f && current is not null)
        {
            // Blend from the pose as it stands now, whatever was blending before.
            for (var i = 0; i < bindings.Count; i++)
            {
                var b = bindings[i];
                b.FromVector = b.Property == AnimationProperty.Scale ? b.Target.LocalScale : b.Target.LocalPosition;
                b.FromRotation = b.Target.LocalRotation;
                bindings[i] = b;
            }

            previous = current;
            previousTime = currentTime;
            blendElapsed = 0f;
            blendDuration = duration;
        }
        else
        {
            previous = null;
        }

        current = target;
        currentTime = 0f;
    }

    private void ApplyPose()
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            b.Touched = false;
            bindings[i] = b;
        }

        var clip = controller?.FindClip(current?.clip ?? "");
        if (clip is not null && clipBindings.TryGetValue(clip, out var map))
        {
            var t = ClipTime(clip, currentTime);
            for (var k = 0; k < map.Length; k++)
            {
                if (map[k] < 0)
                {
                    continue;
                }

                var b = bindings[map[k]];
                var track = clip.tracks[k];
                if (b.Property == AnimationProperty.Rotation)
                {
                    Write(ref b, Vector3.Zero, track.SampleRotation(t));
                }
                else
                {
                    Write(ref b, track.SampleVector(t), Quaternion.Identity);
                }

                b.Touched = true;
                bindings[map[k]] = b;
            }
        }

        // What the current clip leaves alone goes back to its rest pose while the change blends in, and is
        // then left to other code (a walking object moves its own root; the animator must not hold it).
        // (One more full write after a blend ends, so the rest pose is reached exactly.)
        var blendingNow = previous is not null && blendElapsed < blendDuration;
        var blending = blendingNow || blendingLastPose;
        blendingLastPose = blendingNow;
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (!b.Touched && (b.TouchedLastPose || blending))
            {
                Write(ref b, b.RestVector, b.RestRotation);
            }

            b.TouchedLastPose = b.Touched;
            bindings[i] = b;
        }

        PoseComputed?.Invoke(this);
        TurnHead();
    }

    private void Write(ref Binding b, Vector3 vector, Quaternion rotation)
    {
        var blend = previous is null || blendDuration <= 0f ? 1f : GameMath.Clamp01(blendElapsed / blendDuration);
        switch (b.Property)
        {
            case AnimationProperty.Position:
                b.Target.LocalPosition = blend >= 1f ? vector : Vector3.Lerp(b.FromVector, vector, blend);
                break;
            case AnimationProperty.Scale:
                b.Target.LocalScale = blend >= 1f ? vector : Vector3.Lerp(b.FromVector, vector, blend);
                break;
            default:
                b.Target.LocalRotation = blend >= 1f ? rotation : Quaternion.Slerp(b.FromRotation, rotation, blend);
                break;
        }
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        var l = clip.Length;
        if (l <= 0f)
        {
            return 0f;
        }

        return clip.loop ? GameMath.Repeat(time, l) : MathF.Min(time, l);
    }

    private void TurnHead()
    {
        if (head is null || lookAtWeight <= 0f)
        {
            lookAtPositionSet = false;
            return;
        }

        Vector3 point;
        if (lookAtPositionSet)
        {
            point = lookAtPosition;
        }
        else if (lookAtTarget.Alive())
        {
            point = lookAtTarget.Position;
        }
        else
        {
            return;
        }

        lookAtPositionSet = false;
        var dir = point - head.Position;
        if (dir.LengthSquared() < 1e-8f)
        {
            return;
        }

        // Keep the turn within the limit around the body's forward.
        var bodyForward = Transform.Forward;
        var wanted = Vector3.Normalize(dir);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(bodyForward, wanted), -1f, 1f)) * GameMath.Rad2Deg;
        if (angle > headTurnLimit && angle > 1e-3f)
        {
            var limited = Quaternion.Slerp(Quaternion.Identity, Euler.FromToRotation(bodyForward, wanted), headTurnLimit / angle);
            wanted = Vector3.Transform(bodyForward, limited);
        }

        var look = Euler.LookRotation(wanted, Vector3.UnitY);
        head.Rotation = Quaternion.Slerp(head.Rotation, look, lookAtWeight);
    }
}
