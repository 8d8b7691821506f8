using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

/// <summary>
/// A pooled effect that plays each time it is taken from its pool and goes back (inactive) once it has
/// played for <see cref="lifetime"/> seconds.
/// </summary>
public sealed class PooledEffect : Behaviour
{
    public float lifetime = 1.5f;

    [NotStored]
    private float left;

    [NotStored]
    private ParticleSystem? particles;

    protected override void OnCreate() => particles = GetComponent<ParticleSystem>();

    protected override void OnEnable()
    {
        left = lifetime;
        particles?.Clear(false);
        particles?.Play(false);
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
