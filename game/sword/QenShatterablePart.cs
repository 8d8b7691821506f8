using System.Collections;
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Physics;

namespace Slicing;

/// <summary>
/// A body part that can be fractured. Before a cut, what it carries falls off and what hangs on it is
/// let go; each piece of the cut takes the part's old place and pose, then comes free with a body of its own.
/// </summary>
public sealed class QenShatterablePart : Behaviour, IFracturePieceReceiver
{
    /// <summary>How long after a piece is made it still counts as freshly shattered.</summary>
    public const float ShatteredFor = 0.5f;

    public List<Transform?> m_ConnectedParts = new();

    public List<Transform?> m_Disconnectables = new();

    [NotStored]
    private bool m_BeenShattered;

    [NotStored]
    private Transform? m_Parent;

    [NotStored]
    private Vector3 m_LatestLocalPosition;

    [NotStored]
    private Quaternion m_LatestLocalRotation = Quaternion.Identity;

    [NotStored]
    private Vector3 m_LatestLocalScale = Vector3.One;

    [NotStored]
    private bool m_IsInitialized;

    public bool BeenShattered => m_BeenShattered;

    public bool IsInitialized => m_IsInitialized;

    public Transform? FormerParent => m_Parent;

    protected override void Start()
    {
        if (m_IsInitialized)
        {
            ApplyData();
            return;
        }

        if (GetComponent<FractureTool>() is null)
        {
            var tool = SceneObject.AddComponent<FractureTool>();
            tool.SendPreSplitMessage = true;
            tool.SendPostSplitMessage = true;
        }

        if (GetComponent<CutFaceUvMapper>() is null)
        {
            SceneObject.AddComponent<CutFaceUvMapper>();
        }
    }

    /// <summary>Sent by the fracture tool just before it cuts this part.</summary>
    public void PreSplit()
    {
        m_BeenShattered = true;
        foreach (var carried in m_Disconnectables)
        {
            if (carried is null || !carried.Alive())
            {
                continue;
            }

            carried.SetParent(null);
            if (carried.SceneObject.GetComponent<Rigidbody>() is null)
            {
                carried.SceneObject.AddComponent<Rigidbody>();
            }
        }

        foreach (var connected in m_ConnectedParts)
        {
            if (connected.Alive())
            {
                connected.SetParent(null);
            }
        }

        var t = Transform;
        m_Parent = t.Parent;
        m_LatestLocalPosition = t.LocalPosition;
        m_LatestLocalRotation = t.LocalRotation;
        m_LatestLocalScale = t.LocalScale;
    }

    void IFracturePieceReceiver.OnFracturePiece(FractureTool cutTool)
    {
        if (cutTool.GetComponent<QenShatterablePart>() is { } refPart)
        {
            LoadData(refPart);
        }
    }

    /// <summary>A piece of a cut part takes the part's remembered place.</summary>
    public void LoadData(QenShatterablePart refPart)
    {
        m_Parent = refPart.m_Parent;
        m_LatestLocalPosition = refPart.m_LatestLocalPosition;
        m_LatestLocalRotation = refPart.m_LatestLocalRotation;
        m_LatestLocalScale = refPart.m_LatestLocalScale;
        m_IsInitialized = true;
        if (IsActiveAndEnabled)
        {
            StartRoutine(ClearShatteredAfter());
        }

        foreach (var connected in m_ConnectedParts)
        {
            if (!connected.Alive() || connected.SceneObject.GetComponent<BodyPartHolder>() is not { } holder)
            {
                continue;
            }

            try
            {
                holder.CheckConnection();
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
            {
                // A part that cannot find its holder just stays loose.
            }
        }
    }

    private IEnumerator ClearShatteredAfter()
    {
        yield return new WaitForSeconds(ShatteredFor);
        m_BeenShattered = false;
    }

    public void ApplyData()
    {
        var t = Transform;
        if (m_Parent.Alive())
        {
            t.SetParent(m_Parent, worldPositionStays: false);
        }

        t.LocalPosition = m_LatestLocalPosition;
        t.LocalRotation = m_LatestLocalRotation;
        t.LocalScale = m_LatestLocalScale;
        FreeUp();
    }

    public void FreeUp()
    {
        Transform.SetParent(null, worldPositionStays: true);
        if (GetComponent<Rigidbody>() is null)
        {
            SceneObject.AddComponent<Rigidbody>();
        }
    }
}
