using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>Tells its listeners, with the object's first collider, that the object is being destroyed.</summary>
public sealed class OnDestroyEvent : Behaviour
{
    public event Action<Collider?>? onDestroy;

    protected override void OnDestroy() => onDestroy?.Invoke(GetComponent<Collider>());
}
