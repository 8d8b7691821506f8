using Tetherfall.Platform.Core;

/// <summary>Sets the frame rate the window aims for, once, before its first frame.</summary>
public class FPSUtility : Behaviour
{
    [Stored]
    private int _targetFrameRate;

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value;
    }

    protected override void Start() => Time.TargetFrameRate = _targetFrameRate;
}
