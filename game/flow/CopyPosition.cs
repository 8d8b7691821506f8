using Tetherfall.Platform.Core;

/// <summary>Keeps its object on the position of another.</summary>
public sealed class CopyPosition : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target.Alive())
        {
            Transform.Position = target.Position;
        }
    }
}
