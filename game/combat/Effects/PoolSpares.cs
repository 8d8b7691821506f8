using Tetherfall.Platform.Core;

/// <summary>
/// The pooled copies a level's pools never handed out, kept for the next level's pools of the same
/// templates: a copy that never left its pool is as good as a new one, and making the copies again cost
/// every level switch a good part of its garbage. A copy to keep leaves its scene when its level is
/// destroyed, instead of being destroyed with it, and stands outside every scene (nothing in it runs, no
/// find sees it) until a pool takes it.
/// </summary>
public sealed class PoolSpares
{
    private readonly Dictionary<SceneObject, Queue<SceneObject>> byTemplate = new(ReferenceEqualityComparer.Instance);

    /// <summary>The spare copies of an engine's pools, made on first use.</summary>
    public static PoolSpares For(Engine engine) => engine.Service(static _ => new PoolSpares());

    /// <summary>The spare copies of the current engine's pools.</summary>
    public static PoolSpares Current => For(Engine.Current);

    /// <summary>How many copies of a template are kept (those whose level is still there among them).</summary>
    public int CountOf(SceneObject template) => byTemplate.TryGetValue(template, out var kept) ? kept.Count : 0;

    /// <summary>Keeps an unused copy of <paramref name="template"/> once its level is destroyed; false for a copy in use.</summary>
    public bool Keep(SceneObject template, SceneObject copy)
    {
        if (!copy.LeaveSceneWhenDestroyed())
        {
            return false;
        }

        if (!byTemplate.TryGetValue(template, out var kept))
        {
            byTemplate[template] = kept = new Queue<SceneObject>();
        }

        kept.Enqueue(copy);
        return true;
    }

    /// <summary>
    /// The copy of <paramref name="template"/> kept longest that has left its scene, no longer kept; none when
    /// there is none. Copies that never left (their level was not destroyed) are dropped.
    /// </summary>
    public SceneObject? Take(SceneObject template)
    {
        if (!byTemplate.TryGetValue(template, out var kept))
        {
            return null;
        }

        while (kept.TryDequeue(out var copy))
        {
            if (copy.IsDetached)
            {
                return copy;
            }
        }

        return null;
    }
}
