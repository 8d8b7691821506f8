using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Content;

/// <summary>
/// The whole check of the content (what <see cref="ContentLoader.ValidateAll()"/> finds), run by the thread
/// that calls <see cref="Run"/> with an engine of its own. While nobody waits for it, it stays on that one
/// thread, beside the game; <see cref="Hurry"/> (someone waits) brings in helper threads, each with its own
/// engine, that take the files not yet taken. Each file's errors and warnings are put back in the order of
/// the files, so the answer is the one-thread answer however many took part.
/// </summary>
public sealed class ContentCheck
{
    private readonly Func<Engine> makeEngine;
    private readonly int helpers;
    private readonly Func<Engine, IEnumerable<ContentError>>? last;
    private readonly object gate = new();
    private List<string>? files;
    private (List<ContentError> Errors, ContentError[] Warnings)[] found = Array.Empty<(List<ContentError>, ContentError[])>();
    private readonly List<Task> helping = new();
    private int next = -1;
    private bool hurried;

    /// <param name="makeEngine">Makes an engine for the check on the thread that calls it (with the content folder, headless).</param>
    /// <param name="helpers">How many helper threads a hurried check brings in.</param>
    /// <param name="last">
    /// Runs on the first engine once every file is done; what it finds goes after the files' errors (the
    /// game's own needs of the content as a whole).
    /// </param>
    public ContentCheck(Func<Engine> makeEngine, int helpers, Func<Engine, IEnumerable<ContentError>>? last = null)
    {
        this.makeEngine = makeEngine;
        this.helpers = Math.Max(0, helpers);
        this.last = last;
    }

    /// <summary>The warnings of the check (what loads but should be changed), in the order of the files, once it has run.</summary>
    public IReadOnlyList<ContentError> Warnings { get; private set; } = Array.Empty<ContentError>();

    /// <summary>How many helper threads took part (0 when nobody hurried the check).</summary>
    public int HelpersStarted
    {
        get
        {
            lock (gate)
            {
                return helping.Count;
            }
        }
    }

    /// <summary>Checks every file and returns every error; the engines it made are shut down before it returns.</summary>
    public List<ContentError> Run()
    {
        using var first = makeEngine();
        var loader = first.Content;
        if (loader.Root is null || !Directory.Exists(loader.Root))
        {
            return loader.ValidateAll().ToList();
        }

        var (errors, warnings) = loader.ValidateBuildList();
        lock (gate)
        {
            files = loader.FilesToValidate();
            found = new (List<ContentError>, ContentError[])[files.Count];
            if (hurried)
            {
                StartHelpers();
            }
        }

        Work(loader);
        Task[] started;
        lock (gate)
        {
            started = helping.ToArray();
        }

        try
        {
            Task.WaitAll(started);
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            // What went wrong on a helper is what would have gone wrong on one thread.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }

        var allWarnings = warnings.ToList();
        foreach (var (fileErrors, fileWarnings) in found)
        {
            errors.AddRange(fileErrors);
            allWarnings.AddRange(fileWarnings);
        }

        errors = errors.Distinct().ToList();
        Warnings = allWarnings.Distinct().ToList();
        if (last is not null)
        {
            errors.AddRange(last(first).Where(e => !errors.Contains(e)).ToList());
        }

        return errors;
    }

    /// <summary>Someone waits for the check: the files not yet taken are shared with the helper threads (once).</summary>
    public void Hurry()
    {
        lock (gate)
        {
            if (hurried)
            {
                return;
            }

            hurried = true;
            if (files is not null)
            {
                StartHelpers();
            }
        }
    }

    private void StartHelpers()
    {
        for (var i = 0; i < helpers && Volatile.Read(ref next) < files!.Count - 1; i++)
        {
            helping.Add(Task.Factory.StartNew(() =>
            {
                using var engine = makeEngine();
                Work(engine.Content);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
        }
    }

    // Takes the next file nobody has taken until none is left; files are taken in their order.
    private void Work(ContentLoader loader)
    {
        var all = files!;
        for (var i = Interlocked.Increment(ref next); i < all.Count; i = Interlocked.Increment(ref next))
        {
            found[i] = loader.ValidateOne(all[i]);
        }
    }
}
