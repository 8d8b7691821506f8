using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace ChestManaging;

/// <summary>
/// A level's hidden key: a swing of the sword through it takes it (once per level; a replay after a
/// loss finds it gone), with a burst of sparkle and a chime.
/// </summary>
public sealed class ChestKeyCollectable : Behaviour
{
    public const string SwordTag = "Sword";

    public ChestKeyId? m_Id;

    /// <summary>The sparkle of the take, a child of the key that stays behind when the key goes.</summary>
    public ParticleSystem? m_CollectParticle;

    public GlobalSoundPlayer? m_SoundPlayer;

    public AudioClip? m_CollectSound;

    public AudioMixerGroup? m_SoundOutput;

    /// <summary>Set when a swing took this key in this visit of the level.</summary>
    public bool Taken { get; private set; }

    protected override void Start()
    {
        if (m_Id is not null && m_Id.IsCollected)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other) => Touched(other.SceneObject);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.Collider.SceneObject);

    private void Touched(SceneObject other)
    {
        if (!other.CompareTag(SwordTag) || !SceneObject.ActiveSelf)
        {
            return;
        }

        if (m_CollectParticle.Alive())
        {
            var spark = m_CollectParticle.Transform;
            spark.SetParent(null, worldPositionStays: true);
            spark.SceneObject.SetActive(true);
            m_CollectParticle.Play();
        }

        Taken = true;
        m_Id?.Collect();
        SceneObject.SetActive(false);
        m_SoundPlayer?.PlaySound(m_CollectSound, m_SoundOutput);
    }
}
