using Tetherfall.Platform.Core;

namespace Zandel.Framework.Singletons;

/// <summary>An asset record of which one instance serves the game; it may ask for frame calls through a proxy.</summary>
public abstract class BaseRecordedSingleton : AssetRecord, IBehaviour
{
    [Stored]
    protected bool m_UseProxy;

    public bool UseProxy => m_UseProxy;

    protected abstract void Initialize();

    public virtual void BehaviourRouse()
    {
    }

    public virtual void BehaviourPhysicsTick()
    {
    }

    public virtual void BehaviourStart()
    {
    }

    public virtual void BehaviourUpdate()
    {
    }

    internal void RunInitialize() => Initialize();
}
