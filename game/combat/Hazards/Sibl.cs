using Tetherfall.Platform.Content;
using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

/// <summary>
/// A target that sets off a trap when anything strikes it: a gate target opens its side once and stays
/// green, a tight-trap target snaps the trap each time and turns red again after a second.
/// </summary>
public sealed class Sibl : Behaviour
{
    public enum Type
    {
        Right = 0,
        Left = 1,
        Tigh = 2,
    }

    private const float GreenFor = 1f;

    public Type _myType;

    public Material? _greenMat;

    public Material? _redMat;

    /// <summary>The tight trap a tight-trap target snaps.</summary>
    [Required(nameof(_myType), nameof(Type.Tigh))]
    public TrapTigh? trapTigh;

    /// <summary>The trapdoor whose side a gate target opens.</summary>
    [Required(nameof(_myType), nameof(Type.Right), nameof(Type.Left))]
    public TrapGate? trapGate;

    [NotStored]
    public bool _hited;

    [NotStored]
    private MeshRenderer? look;

    private WaitForSeconds? greenWait;

    protected override void OnCreate() => look = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_myType == Type.Tigh)
        {
            trapTigh?.ActiveTrap("Tigh");
            Show(_greenMat);
            StartRoutine(BackToRed());
            return;
        }

        if (_hited)
        {
            return;
        }

        _hited = true;
        trapGate?.ActiveTrap(_myType == Type.Right ? "Right" : "Left");
        Show(_greenMat);
    }

    private IEnumerator BackToRed()
    {
        yield return greenWait ??= new WaitForSeconds(GreenFor);
        Show(_redMat);
    }

    private void Show(Material? material)
    {
        if (look is not null && material is not null)
        {
            look.SharedMaterial = material;
        }
    }
}
