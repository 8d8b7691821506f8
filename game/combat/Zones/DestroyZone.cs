using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>Removes every object with the given tag that enters its volume.</summary>
public sealed class DestroyZone : Behaviour
{
    public string _tag = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(_tag))
        {
            Destroy(other.SceneObject);
        }
    }
}
