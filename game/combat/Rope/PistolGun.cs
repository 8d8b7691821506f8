using System.Collections;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

/// <summary>A simple mouse gun: it turns toward what the pointer is over and fires while the button is held, once a delay.</summary>
public sealed class PistolGun : Behaviour
{
    public Transform? firePoint;
    [Stored] private float _fireDelay = 0.3f;
    public Camera? mainCam;
    [NotStored] public AudioSource? audioSource;
    public bool InFire;

    public float FireDelay
    {
        get => _fireDelay;
        set => _fireDelay = value;
    }

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void Update()
    {
        DetectMousePos();
        if (!InFire && GameInput.GetMouseButton(0))
        {
            InFire = true;
            StartRoutine(Reload());
            audioSource?.Play();
            VibrationManager.instance?.DoVibrate(HapticId.Selection);
        }
    }

    /// <summary>Turns the pistol to the point under the pointer, when the pointer is over something.</summary>
    public void DetectMousePos()
    {
        if (!mainCam.Alive())
        {
            return;
        }

        var ray = mainCam.ScreenPointToRay(GameInput.MousePosition);
        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit))
        {
            Transform.LookAt(hit.Point);
        }
    }

    private IEnumerator Reload()
    {
        yield return new WaitForSeconds(_fireDelay);
        InFire = false;
    }
}
