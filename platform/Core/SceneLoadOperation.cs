namespace Tetherfall.Platform.Core;

/// <summary>A scene being loaded in the background: progress up to 0.9 while held back, then done.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(int buildIndex, LoadSceneMode mode)
    {
        BuildIndex = buildIndex;
        Mode = mode;
    }

    public int BuildIndex { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>0..1; stays at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 and the scene is not switched in.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public Scene? Scene { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    bool IWaitCondition.KeepWaiting => !IsDone;

    internal void RaiseCompleted() => Completed?.Invoke(this);

    // Background build state.
    internal Content.SceneBuilder? Builder;
}
