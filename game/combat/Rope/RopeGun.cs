using Tetherfall.Platform.Content;
using System.Numerics;
using ComponentAssetLinking.Builtins;
using Data;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;

/// <summary>
/// The gun holder in front of the camera: a fresh touch aims it at the touched point and fires one rope,
/// or a burst under the multi-shot power; between shots it sways slowly from side to side.
/// </summary>
public sealed class RopeGun : Behaviour, IContentValidator
{
    /// <summary>How far in front of the camera a touch becomes a point in the world.</summary>
    public const float CameraClickDepth = 10f;

    private const int RopePool = 0;

    /// <summary>Set by the interface while the level is played; the gun reads no input otherwise.</summary>
    public bool IsEnabled;

    public CameraAssetLink? mainCamera;

    public AudioSource? audioSource;

    /// <summary>Seconds between shots, before the gun's and the upgrade level's reload factors.</summary>
    public float baseFireDelay = 0.8f;

    /// <summary>Extra seconds after a shot before the sway comes back.</summary>
    public float switchToIdleWaitTime = 1.5f;

    public int multiShotCount = 4;

    public float multiShotFireDelayCoefficient = 0.8f;

    public Recoil? recoilGun;

    public GunList? gunList;

    public PlayerLevel? playerLevel;

    /// <summary>The gun model now held; the scene places the model of this index.</summary>
    public int gunIndex;

    /// <summary>Degrees per second of the idle sway.</summary>
    public float IdleSpeed = 25f;

    [NotStored]
    public bool inFire;

    [NotStored]
    public SceneObject? RopeProjectile;

    [NotStored]
    public int index;

    [NotStored]
    public Vector3[] rot = Array.Empty<Vector3>();

    [NotStored]
    public bool isIdleRotating = true;

    [NotStored]
    public float delayIdleTime = 2f;

    [NotStored]
    public Rope.PowerMode chosenRopePower = Rope.PowerMode.Normal;

    [NotStored]
    public float chosenRopeForce;

    [NotStored]
    private Quaternion _targetRotation = Quaternion.Identity;

    [NotStored]
    private Action<int>? onGunChanged;

    [NotStored]
    private int shotsFired;

    // The shot in progress, stepped after the frame's updates so that firing makes no garbage.
    [NotStored]
    private int shotsLeft;

    [NotStored]
    private float shotInterval;

    [NotStored]
    private float waitStartedAt;

    public Camera? MainCam => mainCamera?.LinkedObject;

    public float FireDelay
    {
        get
        {
            var gun = gunList is { ItemsCount: > 0 } list ? list.GetCurrentItem().ReloadTimeCoefficient : 1f;
            var level = playerLevel?.GetReloadTimeCoef() ?? 1f;
            return baseFireDelay * gun * level;
        }
    }

    /// <summary>Ropes launched since the level began (the autoplay counts its shots by this).</summary>
    public int ShotsFired => shotsFired;

    public Quaternion TargetRotation => _targetRotation;

    protected override void OnCreate()
    {
        audioSource ??= GetComponent<AudioSource>();
        rot = new[] { new Vector3(0f, 20f, 0f), new Vector3(0f, -20f, 0f) };
        _targetRotation = Euler.FromEuler(rot[0]);
        recoilGun ??= GetComponentInChildren<Recoil>();
    }

    protected override void OnEnable()
    {
        if (gunList is null)
        {
            return;
        }

        onGunChanged ??= ChangeGun;
        gunList.OnChangeCurrentItem += onGunChanged;
        ChangeGun(gunList.GetCurrentItemIndex());
    }

    protected override void OnDisable()
    {
        if (gunList is not null && onGunChanged is not null)
        {
            gunList.OnChangeCurrentItem -= onGunChanged;
        }
    }

    protected override void Update()
    {
        if (!IsEnabled || (GameManager.instance.Alive() && GameManager.instance.pause))
        {
            return;
        }

        CheckTouchClick();

        if (delayIdleTime <= 0f)
        {
            isIdleRotating = true;
        }
        else
        {
            delayIdleTime -= Time.DeltaTime;
        }
    }

    /// <summary>A shot is wanted on the first frame of touch 0, unless that touch began on the interface.</summary>
    public void CheckTouchClick()
    {
        var wanted = false;
        var pointer = Vector2.Zero;
        if (GameInput.TouchCount > 0)
        {
            var touch = GameInput.GetTouch(0);
            if (touch.Phase == TouchPhase.Began && !InterfaceSystem.Current.IsPointerOverInterface(touch.FingerId))
            {
                wanted = true;
                pointer = touch.Position;
            }
        }

        CheckPointer(wanted, pointer);
    }

    /// <summary>Fires while the mouse button is held off the interface: again each time the last shot is over.</summary>
    public void CheckMouseClick()
    {
        var wanted = GameInput.GetMouseButton(0) && !InterfaceSystem.Current.IsPointerOverInterface(-1);
        CheckPointer(wanted, GameInput.MousePosition);
    }

    private void CheckPointer(bool wanted, Vector2 pointer)
    {
        if (wanted)
        {
            CheckShoot(new Vector3(pointer.X, pointer.Y, CameraClickDepth));
        }
        else if (isIdleRotating)
        {
            IdleStep();
        }
    }

    private void CheckShoot(Vector3 pointer)
    {
        // The gun turns toward every new touch, also one that comes while a shot is on its way.
        if (Camera.Main is { } cam)
        {
            Transform.LookAt(cam.ScreenToWorldPoint(pointer));
        }

        if (inFire)
        {
            return;
        }

        var gm = GameManager.instance;
        chosenRopePower = GetCurrentRopePower();
        chosenRopeForce = gm.Alive() ? gm.RopeForcePower : 0f;
        if (gm.Alive() && gm.isPowerEnabled)
        {
            gm.PowerUse();
        }

        isIdleRotating = false;
        inFire = true;
        var delay = FireDelay;
        delayIdleTime = switchToIdleWaitTime + (chosenRopePower == Rope.PowerMode.MultiShot ? delay * multiShotCount * multiShotFireDelayCoefficient : delay);
        StartShooting(delay);
    }

    private Rope.PowerMode GetCurrentRopePower()
    {
        var gm = GameManager.instance;
        if (!gm.Alive() || !gm.isPowerEnabled)
        {
            return Rope.PowerMode.Normal;
        }

        return gm.powerMode switch
        {
            GameManager.GunPowerMode.Explosion => Rope.PowerMode.Explosion,
            GameManager.GunPowerMode.MultiShot => Rope.PowerMode.MultiShot,
            _ => Rope.PowerMode.Lightning,
        };
    }

    // One rope now, then one after each interval; the gun is free again one interval after the last.
    private void StartShooting(float delay)
    {
        var burst = chosenRopePower == Rope.PowerMode.MultiShot;
        shotsLeft = (burst ? multiShotCount : 1) - 1;
        shotInterval = burst ? delay * multiShotFireDelayCoefficient : delay;
        Shoot(chosenRopePower, chosenRopeForce);
        waitStartedAt = Time.GameTime;
    }

    protected override void LateUpdate()
    {
        if (!inFire || Time.GameTime - waitStartedAt < shotInterval)
        {
            return;
        }

        if (shotsLeft > 0)
        {
            shotsLeft--;
            Shoot(chosenRopePower, chosenRopeForce);
            waitStartedAt = Time.GameTime;
        }
        else
        {
            inFire = false;
        }
    }

    private void Shoot(Rope.PowerMode ropePower, float forcePower)
    {
        var pooler = ObjectPooler.Instance;
        if (!pooler.Alive())
        {
            return;
        }

        var projectile = pooler.GetObject(RopePool);
        if (projectile is null)
        {
            pooler.ResizePoolSize(RopePool);
            projectile = pooler.GetObject(RopePool);
            if (projectile is null)
            {
                return;
            }
        }

        RopeProjectile = projectile;
        var muzzle = recoilGun.Alive() ? recoilGun.FirePoint : null;
        var from = muzzle ?? Transform;
        projectile.Transform.SetPositionAndRotation(from.Position, from.Rotation);
        if (projectile.GetComponentInChildren<RopeGunMover>(true) is { } mover)
        {
            mover.Initialize(ropePower, forcePower);
            mover.GetComponent<RopeLine>()?.Launch(from);
            if (mover.AttachedRope is { } rope)
            {
                var gun = gunList is { ItemsCount: > 0 } list ? list.GetCurrentItem().PowerCoefficient : 1f;
                rope.PushCoefficient = gun * (playerLevel?.GetPowerCoef() ?? 1f);
            }
        }
        shotsFired++;
        if (recoilGun.Alive())
        {
            recoilGun.Fire();
        }

        if (audioSource is not null && audioSource.Clip is not null)
        {
            audioSource.PlayOneShot(audioSource.Clip);
        }
    }

    private void IdleStep()
    {
        var current = Transform.LocalRotation;
        var angle = Euler.Angle(current, _targetRotation);
        var step = IdleSpeed * Time.DeltaTime;
        if (angle <= step || angle < 1e-3f)
        {
            Transform.LocalRotation = _targetRotation;
            index = index == 0 ? 1 : 0;
            _targetRotation = Euler.FromEuler(rot[index]);
            return;
        }

        Transform.LocalRotation = Quaternion.Slerp(current, _targetRotation, step / angle);
    }

    /// <summary>Swaps the model in the hand for gun <paramref name="newIndex"/> of the list; the one held already is kept.</summary>
    public void ChangeGun(int newIndex)
    {
        if (newIndex == gunIndex && recoilGun.Alive())
        {
            return;
        }

        if (gunList is null || newIndex < 0 || newIndex >= gunList.ItemsCount || gunList.GetItem(newIndex).Gun is not { } model)
        {
            return;
        }

        gunIndex = newIndex;
        if (recoilGun.Alive())
        {
            Destroy(recoilGun.SceneObject);
        }

        var copy = Instantiate(model.SceneObject, Transform);
        copy.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        recoilGun = copy.GetComponent<Recoil>();
    }

    public void ValidateContent(ContentValidation validation)
    {
        if (gunList is null)
        {
            validation.Error("the gun list is missing", ".gunList");
        }

        if (baseFireDelay <= 0f)
        {
            validation.Error($"the fire delay must be above 0, not {baseFireDelay}", ".baseFireDelay");
        }

        if (multiShotCount < 1)
        {
            validation.Error($"a burst needs at least one rope, not {multiShotCount}", ".multiShotCount");
        }
    }
}
