using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

/// <summary>
/// A pooled effect that plays each time it is taken from its pool and goes back (inactive) once it has
/// played for <see cref="lifetime"/> seconds. Its particle systems (its own and its children's, such as the
/// fireball, smoke and debris of a blast) are gathered once, so a replay makes no garbage.
/// </summary>
public sealed class PooledEffect : Behaviour
{
    public float lifetime = 1.5f;

    [NotStored]
    private float left;

    [NotStored]
    private ParticleSystem[] particles = Array.Empty<ParticleSystem>();

    protected override void OnCreate() => particles = GetComponentsInChildren<ParticleSystem>(true);

    protected override void OnEnable()
    {
        left = lifetime;
        foreach (var p in particles)
        {
            p.Clear(false);
            p.Play(false);
        }
    }

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }
}
