using System.Numerics;
using ComponentAssetLinking.Builtins;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Tweens;
using Zandel.Framework.GenericEventSystem;

namespace Slicing;

/// <summary>
/// The sword in the player's hand. A drag moves the pole (the point the sword swings at) inside a box in
/// front of the camera, the arm turns towards it and the swoosh follows the swing's speed; the blade's
/// collider is live only while the player drags. Whatever the blade touches is cut along the swing
/// through the point of contact, and the halves are thrown apart; a barrel it touches is set off.
/// </summary>
public sealed partial class SwordController : Behaviour, IMultipleEvent
{
    /// <summary>How far in front of the camera the pole's box sits.</summary>
    public const float PoleDistance = 15f;

    public float rotSpeed = 10f;

    public CameraAssetLink? m_Camera;

    public TransformAssetLink? m_PlayerTransform;

    public Transform? m_Pole;

    public Transform? m_Arm;

    public Vector3 m_BoundsSize = new(10f, 12f, 0f);

    public Vector3 m_BoundsOffset;

    public Collider? m_MyCollider;

    public float m_SlicePartMinRatio = 0.2f;

    public float m_ForwardForce = 20f;

    public float m_UpwardForce = 7f;

    public float m_SeparateForce = 10f;

    public bool m_Report;

    public float m_MoveDirectionScale = 5f;

    public AudioSource? m_SfxSource;

    public EaseCurve? m_WooshVolumeCurve;

    public EaseCurve? m_WooshPitchCurve;

    public EaseCurve? m_SwordMagnitude;

    public CustomEvent m_OnGrab = new();

    public CustomEvent m_OnLetGo = new();

    public CustomEvent m_OnStartMoving = new();

    public CustomEvent m_OnStopMoving = new();

    public CustomEvent m_OnSlice = new();

    public CustomEvent<Vector3> m_OnSliceAt = new();

    public bool m_CanMove = true;

    [NotStored]
    private bool m_IsPointerDownedOnUI;

    [NotStored]
    private bool m_HasLastPos;

    [NotStored]
    private Vector3 m_LastPosition;

    [NotStored]
    private Vector3 m_Diff = Vector3.UnitY;

    [NotStored]
    private float m_DiffBuffer;

    [NotStored]
    private Vector3 m_PoleOffset;

    [NotStored]
    private Vector3 m_OffsetSpeed;

    [NotStored]
    private Vector3 m_DefPostion;

    [NotStored]
    private Action? onPlay;

    [NotStored]
    private Action? onPause;

    [NotStored]
    private GameManager? subscribedTo;

    public Camera? MainCamera => m_Camera?.LinkedObject is { } c && c.Alive() ? c : Camera.Main;

    public bool IsDragging => m_HasLastPos;

    public bool IsPointerDownedOnUI => m_IsPointerDownedOnUI;

    public Vector3 PoleOffset => m_PoleOffset;

    public Vector3 OffsetSpeed => m_OffsetSpeed;

    public Vector3 LastDiff => m_Diff;

    public float DiffBuffer => m_DiffBuffer;

    /// <summary>Slices tried since the level began (the autoplay report counts swings by the drags, this counts cuts).</summary>
    public int SlicesTried { get; private set; }

    protected override void Start()
    {
        if (m_SfxSource is not null)
        {
            m_SfxSource.Volume = 0.1f;
        }

        if (m_Pole is not null)
        {
            m_DefPostion = Transform.Position - m_Pole.Position;
        }

        if (m_MyCollider is not null)
        {
            m_MyCollider.Enabled = false;
        }

        if (GameManager.instance is { } game && game.Alive())
        {
            onPlay ??= Activate;
            onPause ??= Deactivate;
            game.OnPlayGame += onPlay;
            game.OnPauseGame += onPause;
            subscribedTo = game;
        }

        Deactivate();
    }

    protected override void OnDestroy()
    {
        if (subscribedTo.Alive())
        {
            subscribedTo.OnPlayGame -= onPlay;
            subscribedTo.OnPauseGame -= onPause;
        }

        subscribedTo = null;
    }

    /// <summary>m_OnGrab (0), m_OnLetGo (1), m_OnStartMoving (2), m_OnStopMoving (3), m_OnSlice (4), m_OnSliceAt (5).</summary>
    public void AddEvents(EventList list)
    {
        list.Add(m_OnGrab);
        list.Add(m_OnLetGo);
        list.Add(m_OnStartMoving);
        list.Add(m_OnStopMoving);
        list.Add(m_OnSlice);
        list.Add(m_OnSliceAt);
    }

    public void Activate()
    {
        Enabled = true;
        if (m_SfxSource is not null && !m_SfxSource.IsPlaying)
        {
            m_SfxSource.Loop = true;
            m_SfxSource.Play();
        }
    }

    public void Deactivate()
    {
        Enabled = false;
        m_SfxSource?.Stop();
        m_IsPointerDownedOnUI = false;
        StopMoving();
    }

    public void ResetPosition()
    {
        if (m_Pole is not null)
        {
            Transform.Position = m_Pole.Position + m_DefPostion;
        }
    }

    public void ResetParameters() => m_IsPointerDownedOnUI = false;

    public void Report(string message)
    {
        if (m_Report)
        {
            Log.Info(message);
        }
    }

    protected override void Update()
    {
        var held = GameInput.GetMouseButton(0);
        var pressed = GameInput.GetMouseButtonDown(0);
        var released = GameInput.GetMouseButtonUp(0);
        if (!held)
        {
            m_DiffBuffer *= 0.5f;
        }
        else if (!pressed)
        {
            DragStep();
        }
        else if (OverInterface())
        {
            m_IsPointerDownedOnUI = true;
        }
        else
        {
            m_IsPointerDownedOnUI = false;
            DragStep();
        }

        if (released)
        {
            if (m_IsPointerDownedOnUI)
            {
                if (!OverInterface())
                {
                    StopMoving();
                }

                m_IsPointerDownedOnUI = false;
            }
            else
            {
                StopMoving();
            }
        }

        UpdateSound();
        UpdatePole();
        UpdateArm();
        RejoinHalves();
    }

    private static bool OverInterface() => InterfaceSystem.Current.IsPointerOverInterface(-1);

    private Vector3 PointerViewport(Camera cam) => cam.ScreenToViewportPoint(new Vector3(GameInput.MousePosition, 0f));

    private void DragStep()
    {
        // A press that began on a button is the button's, for as long as it lasts.
        if (!m_CanMove || m_IsPointerDownedOnUI || MainCamera is not { } cam)
        {
            return;
        }

        if (!m_HasLastPos)
        {
            StartMoving();
            return;
        }

        var v = PointerViewport(cam);
        var d = v - m_LastPosition;
        m_Diff = d;
        if (d.LengthSquared() == 0f)
        {
            m_DiffBuffer *= 0.5f;
            return;
        }

        d.Z = 0f;
        var s = d.Length();
        var g = m_SwordMagnitude?.Evaluate(s) ?? 1f;
        m_DiffBuffer = (0.5f * s) + (0.5f * m_DiffBuffer);
        m_Diff = s > 0f ? d / s : Vector3.Zero;

        var camT = cam.Transform;
        var w = (camT.Up * m_Diff.Y) + (camT.Right * m_Diff.X);
        w = w.LengthSquared() > 0f ? Vector3.Normalize(w) : Vector3.Zero;
        m_OffsetSpeed = w * g * m_MoveDirectionScale;

        var scale = Time.TimeScale;
        var step = scale > 0f ? m_OffsetSpeed * (Time.DeltaTime / scale) : Vector3.Zero;
        m_PoleOffset = camT.InverseTransformVector(camT.TransformVector(m_PoleOffset) + step);
        m_LastPosition = v;
    }

    private void StartMoving()
    {
        m_HasLastPos = true;
        if (MainCamera is { } cam)
        {
            m_LastPosition = PointerViewport(cam);
        }

        m_OnGrab.Invoke();
        if (m_MyCollider is not null)
        {
            m_MyCollider.Enabled = true;
        }

        m_OnStartMoving.Invoke();
    }

    private void StopMoving()
    {
        m_HasLastPos = false;
        SwingEnded();
        m_OnLetGo.Invoke();
        if (m_MyCollider is not null)
        {
            m_MyCollider.Enabled = false;
        }

        m_OnStopMoving.Invoke();
    }

    private void UpdateSound()
    {
        if (m_SfxSource is null)
        {
            return;
        }

        if (m_WooshVolumeCurve is not null)
        {
            m_SfxSource.Volume = m_WooshVolumeCurve.Evaluate(m_DiffBuffer);
        }

        if (m_WooshPitchCurve is not null)
        {
            m_SfxSource.Pitch = m_WooshPitchCurve.Evaluate(m_DiffBuffer);
        }
    }

    /// <summary>The centre of the pole's box: 15 units along the camera's middle ray, moved by the box offset.</summary>
    public Vector3 BoxCentre(Camera cam)
    {
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        return cam.Transform.TransformVector(m_BoundsOffset) + cam.Transform.Position + (PoleDistance * Vector3.Normalize(ray.Direction));
    }

    private void UpdatePole()
    {
        m_PoleOffset = Vector3.Clamp(m_PoleOffset, -Abs(m_BoundsSize), Abs(m_BoundsSize));
        if (m_Pole is null || MainCamera is not { } cam)
        {
            return;
        }

        m_Pole.Position = cam.Transform.TransformVector(m_PoleOffset) + BoxCentre(cam);
    }

    private void UpdateArm()
    {
        if (m_Arm is null || m_Pole is null)
        {
            return;
        }

        var to = m_Pole.Position - m_Arm.Position;
        if (to.LengthSquared() < 1e-8f)
        {
            return;
        }

        var target = Euler.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        var scale = Time.TimeScale;
        var t = scale > 0f ? Math.Clamp(rotSpeed * Time.DeltaTime / scale, 0f, 1f) : 0f;
        m_Arm.Rotation = Quaternion.Normalize(Quaternion.Lerp(m_Arm.Rotation, target, t));
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>
    /// The swing as a world vector: the last drag direction on the screen turned into a step one unit in
    /// front of the camera. Before any drag it points up the screen; after a still step, to the right.
    /// </summary>
    public Vector3 SwordMove(Camera cam)
    {
        var x = m_Diff.X;
        var y = m_Diff.Y;
        if (x == 0f && y == 0f)
        {
            x = 1f;
        }

        return cam.ViewportToWorldPoint(new Vector3(0.5f + x, 0.5f + y, 1f)) - cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 1f));
    }

    /// <summary>The cutting plane: across the swing and the sword's forward direction, through the contact point.</summary>
    public Plane SplitPlane(Camera cam, Vector3 contact)
    {
        var n = Vector3.Cross(SwordMove(cam), Transform.Forward);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        return new Plane(n, -Vector3.Dot(n, contact));
    }

    /// <summary>
    /// Whether a plane leaves enough of the mesh on its smaller side: the farthest vertex on either side,
    /// the nearer of the two over the farther, must reach the least accepted ratio.
    /// </summary>
    public bool SizeCheck(ReadOnlySpan<Vector3> vertices, Transform transform, Plane plane)
    {
        var positive = 0f;
        var negative = 0f;
        var toWorld = transform.LocalToWorldMatrix;
        foreach (var v in vertices)
        {
            var d = Plane.DotCoordinate(plane, Vector3.Transform(v, toWorld));
            if (d > positive)
            {
                positive = d;
            }
            else if (-d > negative)
            {
                negative = -d;
            }
        }

        var max = MathF.Max(positive, negative);
        var min = MathF.Min(positive, negative);
        return max != 0f && min / max >= m_SlicePartMinRatio;
    }

    /// <summary>
    /// The blade touched something while the player drags: cut it if it can be cut, and set off a barrel
    /// it belongs to, once. Contacts when not dragging are ignored (the blade is off then anyway).
    /// </summary>
    public void Contact(Collider other, Vector3 point)
    {
        if (!m_HasLastPos || !other.Alive())
        {
            return;
        }

        var target = TargetOf(other);
        CutContact(target, point);

        var barrel = target.GetComponent<Barrel>() ?? other.SceneObject.GetComponent<Barrel>();
        // A barrel goes off once however often the blade touches it.
        if (barrel is not null && barrel.Alive())
        {
            barrel.Hit();
        }
    }

    /// <summary>
    /// An edge of the blade touched a collider: worth working out the point of contact only for what the
    /// sword acts on (the ground, the player and the halves of this swing are passed through).
    /// </summary>
    public void EdgeContact(Collider other, Transform edge)
    {
        if (!m_HasLastPos || !other.Alive())
        {
            return;
        }

        var target = TargetOf(other);
        if (!ActsOn(target, other))
        {
            return;
        }

        Contact(other, SwordBlade.ContactPoint(edge, other));
    }

    // The body found through the hierarchy: asking the collider would make the physics world build every
    // shape made since the last step (the halves of a cut a moment ago) in the middle of this contact.
    private static SceneObject TargetOf(Collider other) => other.GetComponentInParent<Rigidbody>() is { } body ? body.SceneObject : other.SceneObject;

    private bool ActsOn(SceneObject target, Collider other)
    {
        var acts = target.GetComponent<Barrel>() is not null || other.SceneObject.GetComponent<Barrel>() is not null;
        CanCut(target, ref acts);
        return acts;
    }

    /// <summary>Sets <paramref name="cuttable"/> when the sword would cut the object.</summary>
    partial void CanCut(SceneObject target, ref bool cuttable);

    /// <summary>Cuts what the blade touched, if it can be cut.</summary>
    partial void CutContact(SceneObject other, Vector3 point);

    partial void SwingEnded();

    partial void RejoinHalves();
}
