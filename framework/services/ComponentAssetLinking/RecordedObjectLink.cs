using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace ComponentAssetLinking;

/// <summary>
/// An asset record that holds, at run time only, one scene object or component that a link component
/// put there, so that anything pointing at the record reaches it without a scene search.
/// </summary>
public abstract class RecordedObjectLink<T> : AssetRecord, IObjectLink<T> where T : EngineObject
{
    [NotStored]
    public T? m_LinkedComponent;

    public T? LinkedObject => m_LinkedComponent;

    public void Link(T? linkComponent)
    {
        if (IsNull(linkComponent))
        {
            return;
        }

        if (IsNull(m_LinkedComponent))
        {
            m_LinkedComponent = linkComponent;
            OnLinkComponent(linkComponent!);
            return;
        }

        var recordType = GetType().FullName;
        Log.Error("{0}: Another Component ({1}) is already linked to this " + nameof(AssetRecord) + ". Check other components with field of type {2} or choose another {2} for {3}.", this, m_LinkedComponent, recordType, linkComponent);
    }

    public void Unlink(T? linkComponent)
    {
        if (IsNull(linkComponent) || IsNull(m_LinkedComponent) || !ReferenceEquals(m_LinkedComponent, linkComponent))
        {
            return;
        }

        m_LinkedComponent = null;
        OnUnlinkComponent(linkComponent!);
    }

    private static bool IsNull(T? obj) => !obj.Alive();

    protected virtual void OnLinkComponent(T linkComponent)
    {
    }

    protected virtual void OnUnlinkComponent(T linkComponent)
    {
    }
}
