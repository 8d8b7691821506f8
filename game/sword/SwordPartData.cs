using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Slicing;

/// <summary>
/// On every sword part's model: which slot it fits and, once it lies on a tray, the catalogue item it
/// stands for. A press on its collider sends "OnSwordPartClicked" with this part up through its parents
/// when the part can be picked.
/// </summary>
public sealed class SwordPartData : Behaviour
{
    public const string ClickMessage = "OnSwordPartClicked";

    public PartPosition partPosition;

    /// <summary>The catalogue item this model stands for; set when the model is laid on a tray.</summary>
    public SwordSinglePart? swordSinglePart;

    /// <summary>The model reacts to touches.</summary>
    public bool canSelect;

    [Stored] private Material? m_HaloMaterial;
    [Stored] private Transform? m_AttachPoint;
    [Stored] private LaserData? m_LaserData;

    /// <summary>The slots of a sword, in the numbers the catalogue stores.</summary>
    public enum PartPosition
    {
        None = 0,
        Lower = 1,
        Middle = 2,
        Upper = 3,
        Diamond = 4,
    }

    /// <summary>The blade's halo material (diamonds).</summary>
    public Material? HaloMaterial
    {
        get => m_HaloMaterial;
        set => m_HaloMaterial = value;
    }

    /// <summary>Where the blade starts (diamonds).</summary>
    public Transform? AttachPoint
    {
        get => m_AttachPoint;
        set => m_AttachPoint = value;
    }

    /// <summary>The blade's glow and trail colours (diamonds).</summary>
    public LaserData? Laser
    {
        get => m_LaserData;
        set => m_LaserData = value;
    }

    /// <summary>Tells the parents that the player picked this part; a pick that nothing receives is fine.</summary>
    public void Press()
    {
        Log.Info("Sword part pressed: {0}", SceneObject.Name);
        if (canSelect)
        {
            SendMessageUpwards(ClickMessage, this);
        }
    }

    protected override void Update()
    {
        if (!GameInput.GetMouseButtonDown(0) || InterfaceSystem.Current.IsPointerOverInterface(-1))
        {
            return;
        }

        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(GameInput.MousePosition);
        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, 1000f)
            && hit.Collider?.GetComponentInParent<SwordPartData>() == this)
        {
            Press();
        }
    }
}
