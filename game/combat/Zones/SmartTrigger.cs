using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Zandel.Framework.GenericEventSystem;

/// <summary>
/// Counts what is inside its trigger volume, also when something inside is destroyed rather than
/// leaving: entering raises <see cref="OnEnterSmart"/>, and the last one out raises <see cref="OnExitSmart"/>.
/// </summary>
public sealed class SmartTrigger : Behaviour
{
    [NotStored]
    public CustomEvent<Collider> OnEnterSmart = new();

    [NotStored]
    public CustomEvent<Collider> OnExitSmart = new();

    [NotStored]
    public int collisions;

    [NotStored]
    public List<Collider> colliders = new();

    private Action<Collider>? reduce;

    protected override void OnTriggerEnter(Collider other)
    {
        collisions++;
        colliders.Add(other);
        var notice = other.GetComponent<OnDestroyEvent>() ?? other.SceneObject.AddComponent<OnDestroyEvent>();
        reduce ??= Reduce;
        notice.onDestroy -= reduce;
        notice.onDestroy += reduce;
        if (collisions > 0)
        {
            OnEnterSmart.Invoke(other);
        }
    }

    protected override void OnTriggerExit(Collider other) => Reduce(other);

    private void Reduce(Collider? other)
    {
        if (other is null || !colliders.Remove(other))
        {
            return;
        }

        collisions--;
        if (collisions == 0)
        {
            OnExitSmart.Invoke(other);
        }
    }
}
