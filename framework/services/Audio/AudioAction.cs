using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.Audio;

/// <summary>Plays a configured sound from the event system, on its own source or on one from the pool.</summary>
public class AudioAction : Component, IMultipleEventHandler
{
    /// <summary>Source to play on; without one a pooled source plays <see cref="m_Clip"/>.</summary>
    [Stored]
    protected AudioSource? m_Source;

    [Stored]
    protected AudioClip? m_Clip;

    /// <summary>Output group; left as it is when none.</summary>
    [Stored]
    protected AudioMixerGroup? m_MixerGroup;

    [Stored]
    protected float m_Duration;

    /// <summary>Half-width of the random change added to the source's pitch on each timed play.</summary>
    [Stored]
    protected float m_RandomPitchRange;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public AudioSource? Source
    {
        get => m_Source;
        set => m_Source = value;
    }

    public AudioClip? Clip
    {
        get => m_Clip;
        set => m_Clip = value;
    }

    public AudioMixerGroup? MixerGroup
    {
        get => m_MixerGroup;
        set => m_MixerGroup = value;
    }

    public float Duration
    {
        get => m_Duration;
        set => m_Duration = value;
    }

    public float RandomPitchRange
    {
        get => m_RandomPitchRange;
        set => m_RandomPitchRange = value;
    }

    public void Play() => Play(m_Duration);

    /// <summary>Duration 0: the source's own looping decides between endless and one clip length.</summary>
    public void Play(float duration)
    {
        if (m_Source.Alive())
        {
            if (m_Clip is not null)
            {
                m_Source.Clip = m_Clip;
            }

            var pool = AudioSourcePool.Instance;
            if (duration == 0f)
            {
                pool.PlaySound(m_Source, m_MixerGroup, false, 0f);
                return;
            }

            // The changes add up over repeated plays, as the source keeps its pitch.
            m_Source.Pitch += Rng.Range(-m_RandomPitchRange, m_RandomPitchRange);
            pool.PlaySound(m_Source, duration, m_MixerGroup, false, 0f);
        }
        else if (m_Clip is not null)
        {
            AudioSourcePool.Instance.PlaySound(m_Clip, duration, m_MixerGroup, 0f);
        }
    }

    public void Pause()
    {
        if (m_Source.Alive())
        {
            m_Source.Pause();
        }
    }

    /// <summary>Play() (0), Pause() (1), Play(float duration) (2).</summary>
    public void AddActions(ActionList list)
    {
        list.Add(new CustomAction(Play));
        list.Add(new CustomAction(Pause));
        list.Add(new CustomAction<float>(Play));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
