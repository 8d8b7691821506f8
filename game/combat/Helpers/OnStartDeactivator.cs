using Tetherfall.Platform.Core;

/// <summary>Switches its own object off when it starts: for things laid out in the scene but shown later.</summary>
public sealed class OnStartDeactivator : Behaviour
{
    protected override void Start() => SceneObject.SetActive(false);
}
