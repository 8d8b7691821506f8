using Tetherfall.Platform.Content;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;

namespace Tetherfall.Platform.Core;

/// <summary>
/// One running game: scenes, the clock, the call lists, routines, assets, preferences and the random
/// source. Every host runs the same frame (see <see cref="Frame"/>).
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? current;

    private readonly Dictionary<Type, object> services = new();
    private readonly Destroyer destroyer;
    private bool disposed;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        current = this;
        Time = new EngineTime();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Assets = new AssetDatabase();
        Scenes = new SceneManager(this);
        Preferences = Options.Preferences ?? new PreferenceStore(Options.PreferencesPath);
        Random = new GameRandom(Options.Seed);
        Input = new Input.InputState();
        destroyer = new Destroyer(this);
        Content = new ContentLoader(this, Options.ContentRoot);
        if (Options.ContentRoot is not null && Options.ReadBuildList)
        {
            Scenes.SetBuildList(Content.ReadBuildList());
        }
    }

    /// <summary>The engine of this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static Engine? CurrentOrNull => current;

    public EngineOptions Options { get; }

    public EngineTime Time { get; }

    public Lifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public AssetDatabase Assets { get; }

    public ContentLoader Content { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>
    /// The first content error that stopped game code in a frame (a record or template it loaded was
    /// broken). The code's error is logged and the frame goes on; hosts end the run on it, so broken
    /// content fails the run instead of leaving it stuck.
    /// </summary>
    public ContentException? ContentFailure { get; private set; }

    private Task<IReadOnlyList<ContentError>>? contentCheck;
    private Action? hurryContentCheck;

    /// <summary>
    /// Hands the engine a check of the whole content that runs beside the game (the start-up check, so the
    /// first screen does not wait for files it does not need). When the check finishes with errors, they
    /// become the <see cref="ContentFailure"/> at the end of that frame, and the hosts end the run on it.
    /// <paramref name="hurry"/>, when given, is called before the engine waits for a check still out (a
    /// check that works lightly while nobody waits can then bring in more threads).
    /// </summary>
    public void WatchContentCheck(Task<IReadOnlyList<ContentError>> check, Action? hurry = null)
    {
        contentCheck = check;
        hurryContentCheck = hurry;
    }

    /// <summary>
    /// Waits for the watched content check, if one is still out, and takes its outcome: every error it found,
    /// which replaces the narrower failure of a single load. Null when nothing is known to be broken.
    /// </summary>
    public ContentException? AwaitContentCheck()
    {
        if (contentCheck is { } check)
        {
            contentCheck = null;
            if (!check.IsCompleted)
            {
                hurryContentCheck?.Invoke();
            }

            hurryContentCheck = null;
            IReadOnlyList<ContentError> errors;
            try
            {
                errors = check.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                // A check that could not run has not found the content sound.
                errors = new[] { new ContentError(Options.ContentRoot ?? "content", "", $"the content check stopped: {e.GetType().Name}: {e.Message}") };
            }

            if (errors.Count > 0)
            {
                ContentFailure = new ContentException(errors.ToList());
            }
        }

        return ContentFailure;
    }

    /// <summary>Called where game code's exceptions are caught and logged.</summary>
    internal static void NoteCaught(Exception e)
    {
        if (current is not { ContentFailure: null } engine)
        {
            return;
        }

        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is ContentException content)
            {
                engine.ContentFailure = content;
                return;
            }
        }
    }

    public GameRandom Random { get; }

    public Input.InputState Input { get; }

    /// <summary>The size of the surface this engine draws to (the window's, or the headless default).</summary>
    public Display Display { get; } = new();

    public bool Headless => Options.Headless;

    /// <summary>Where this run keeps analytics, crash reports and screenshots.</summary>
    public string DataFolder => Options.DataFolder ?? Storage.DataFolders.UserData;

    /// <summary>Called once per physics step after the fixed-step callbacks: the physics world steps here.</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Called after the routines have resumed, before tweens: platform services that tick (ads) run here.</summary>
    public event Action? ServicesPhase;

    /// <summary>Called after the routines have resumed: tweens advance here.</summary>
    public event Action? TweenPhase;

    /// <summary>Called after the late per-frame callbacks: the interface layout pass.</summary>
    public event Action? LayoutPhase;

    /// <summary>Called after layout when a window is open.</summary>
    public event Action? DrawPhase;

    /// <summary>Called once when the engine shuts down, after the scenes are gone.</summary>
    public event Action? ShuttingDown;

    private readonly List<IDrawLayer> drawLayers = new();

    /// <summary>The layers the window draws, in order.</summary>
    public IReadOnlyList<IDrawLayer> DrawLayers => drawLayers;

    public void AddDrawLayer(IDrawLayer layer)
    {
        if (drawLayers.Contains(layer))
        {
            return;
        }

        drawLayers.Add(layer);
        drawLayers.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveDrawLayer(IDrawLayer layer) => drawLayers.Remove(layer);

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The service of type <typeparamref name="T"/> if one was made, without making one.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The engine's one service of type <typeparamref name="T"/>, made by <paramref name="make"/> on first
    /// use. Every per-engine service is reached this way, through its own <c>For(engine)</c> and
    /// <c>Current</c>.
    /// </summary>
    public T Service<T>(Func<Engine, T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var made = make(this);
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>Forgets <paramref name="service"/> (one that shut itself down), so the next use makes a new one.</summary>
    public void RemoveService<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service))
        {
            services.Remove(typeof(T));
        }
    }

    /// <summary>Set once the game asked to quit; the host stops after the frame and shuts the engine down.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to stop after this frame (the player chose to quit).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Makes this engine the current one of the calling thread (tests that hold several).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        var t = Time;
        var unscaled = Math.Clamp(realDeltaSeconds, 0f, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = unscaled;
        t.FrameDeltaTime = unscaled * t.TimeScale;
        t.FrameCount++;
        t.GameTimeExact += t.FrameDeltaTime;
        t.RealTimeExact += unscaled;

        // 1. Input.
        Input.BeginFrame();

        // Behaviours made before this frame start before any fixed-step or frame call reaches them.
        Lifecycle.RunStarts();

        // 2. Fixed steps.
        t.FixedAccumulator += t.FrameDeltaTime;
        var step = (double)t.FixedDeltaTime;
        var guard = 0;
        while (t.FixedAccumulator >= step - 1e-9 && guard++ < 64)
        {
            t.FixedAccumulator -= step;
            t.FixedTimeExact += step;
            t.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                PhysicsStep?.Invoke(t.FixedDeltaTime);
            }
            finally
            {
                t.InFixedStep = false;
            }

            step = t.FixedDeltaTime;
        }

        if (guard >= 64)
        {
            t.FixedAccumulator = 0;
        }

        // 4. Frame calls, routines, tweens, late frame calls.
        Lifecycle.RunUpdate();
        Routines.ResumeFrame();
        ServicesPhase?.Invoke();
        TweenPhase?.Invoke();
        Lifecycle.RunLateUpdate();

        // 5. Layout and drawing.
        LayoutPhase?.Invoke();
        DrawPhase?.Invoke();

        // 6. End of frame.
        Routines.ResumeEndOfFrame();
        destroyer.Process();
        Scenes.ProcessFrameEnd();

        // Objects destroyed while a scene was switched in go before the next frame starts anything.
        destroyer.Process();
        Preferences.FlushIfDirty();
        if (contentCheck is { IsCompleted: true })
        {
            AwaitContentCheck();
        }

        Input.EndFrame();
    }

    internal void Destroy(EngineObject obj, float delay) => destroyer.Queue(obj, delay);

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                Lifecycle.DestroyObject(so);
                break;
            case Transform t:
                Lifecycle.DestroyObject(t.SceneObject);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                break;
            case AssetRecord r:
                Assets.Destroy(r);
                break;
        }
    }

    /// <summary>Destroys every scene, disables every record (they save here), flushes preferences.</summary>
    public void Shutdown()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        var previous = current;
        current = this;
        try
        {
            Scenes.UnloadEverything();
            Assets.DestroyAll();
            ShuttingDown?.Invoke();
            Preferences.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            current = ReferenceEquals(previous, this) ? null : previous;
        }
    }

    public void Dispose() => Shutdown();
}
