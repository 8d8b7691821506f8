using Tetherfall.Platform.Core;

namespace Zandel.Framework.Singletons;

/// <summary>A hidden component, kept across scenes, that forwards frame calls to an asset record.</summary>
public sealed class BehaviourProxy : Behaviour
{
    [NotStored]
    public IBehaviour? m_Parent;

    protected override void OnCreate() => m_Parent?.BehaviourRouse();

    protected override void Start() => m_Parent?.BehaviourStart();

    protected override void Update() => m_Parent?.BehaviourUpdate();

    protected override void FixedUpdate() => m_Parent?.BehaviourPhysicsTick();
}
