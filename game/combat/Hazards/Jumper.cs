using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>A jump pad: the player stepping on it sets off its burst of particles.</summary>
public sealed class Jumper : Behaviour
{
    public SceneObject? _particle;

    protected override void OnTriggerEnter(Collider other)
    {
        var parent = other.Transform.Parent;
        if (_particle is not null && (other.CompareTag("Player") || (parent is not null && parent.SceneObject.CompareTag("Player"))))
        {
            Instantiate(_particle, Transform);
        }
    }
}
