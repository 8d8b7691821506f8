namespace Zandel.Framework.Singletons;

/// <summary>Frame calls that an asset record can receive through a behaviour proxy.</summary>
public interface IBehaviour
{
    void BehaviourRouse();

    void BehaviourStart();

    void BehaviourUpdate();

    void BehaviourPhysicsTick();
}
