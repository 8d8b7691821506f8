using System.Collections;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Zandel.Framework.Collections;
using Zandel.Framework.Singletons;

namespace Zandel.Framework.Audio;

/// <summary>
/// Pooled audio sources that play a clip for a while (once, looped to fill the time, or without end),
/// fade out if asked, and go back to the pool by themselves. A smooth-mute time of 0 or less means no fade.
/// </summary>
public class AudioSourcePool : ComponentSingleton<AudioSourcePool>
{
    [Stored]
    protected AudioSource? m_Template;

    /// <summary>The pool's initial size, and how many sources are made up front.</summary>
    [Stored]
    protected int m_Capacity;

    /// <summary>Parent of the sources, idle or playing, so they live as long as the pool.</summary>
    [Stored]
    protected Transform? m_PoolParent;

    protected ComponentPool<AudioSource>? m_Pool;

    /// <summary>Sources waiting in the pool.</summary>
    public int IdleCount => m_Pool?.Count ?? 0;

    public Transform? PoolParent => m_PoolParent;

    protected override void RouseInitialize()
    {
        if (m_Pool is not null)
        {
            return;
        }

        if (!m_Template.Alive())
        {
            m_Template = MakeFallbackTemplate();
        }

        m_Pool = new ComponentPool<AudioSource>(m_Capacity, m_Template, "AudioSource", true, m_PoolParent);
        m_Pool.FillPool(m_Capacity);
    }

    // A pool made from scratch has no designer template; a bare, silent source under the pool stands in.
    private AudioSource MakeFallbackTemplate()
    {
        Log.Warning("{0} has no template audio source; pooled sources are made from a default one.", SceneObject.Name);
        var obj = new SceneObject("AudioSource template");
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        return source;
    }

    private ComponentPool<AudioSource> Pool
    {
        get
        {
            if (m_Pool is null)
            {
                RouseInitialize();
            }

            return m_Pool!;
        }
    }

    public AudioSource GetSource()
    {
        var source = Pool.GetObject();
        source.Transform.SetParent(m_PoolParent, true);
        source.Transform.LocalPosition = default;
        return source;
    }

    public void PoolSource(AudioSource source)
    {
        source.Stop();
        source.Clip = null;
        source.Output = null;
        source.Loop = false;
        source.Volume = 1f;
        source.PlayOnCreate = false;
        Pool.PoolObject(source);
    }

    public AudioSource PlaySound(AudioClip? clip, float smoothMuteDuration)
        => PlaySound(clip, 0f, null, smoothMuteDuration);

    public AudioSource PlaySound(AudioClip? clip, float duration, float smoothMuteDuration)
        => PlaySound(clip, duration, null, smoothMuteDuration);

    public AudioSource PlaySound(AudioClip? clip, AudioMixerGroup? mixerGroup, float smoothMuteDuration)
        => PlaySound(clip, 0f, mixerGroup, smoothMuteDuration);

    /// <summary>Plays on a source from the pool and returns it there at the end. Duration 0 means the clip's length.</summary>
    public AudioSource PlaySound(AudioClip? clip, float duration, AudioMixerGroup? mixerGroup, float smoothMuteDuration)
    {
        var source = GetSource();
        Play(source, clip, duration, mixerGroup, true, smoothMuteDuration);
        return source;
    }

    /// <summary>Plays the source's own clip: without end if it loops, else once.</summary>
    public void PlaySound(AudioSource? source, bool poolOnEnd, float smoothMuteDuration)
        => Play(source, source?.Clip, LengthOf(source), null, poolOnEnd, smoothMuteDuration);

    public void PlaySound(AudioSource? source, AudioMixerGroup? mixerGroup, bool poolOnEnd, float smoothMuteDuration)
        => Play(source, source?.Clip, LengthOf(source), mixerGroup, poolOnEnd, smoothMuteDuration);

    public void PlaySound(AudioSource? source, float duration, bool poolOnEnd, float smoothMuteDuration)
        => Play(source, source?.Clip, duration, null, poolOnEnd, smoothMuteDuration);

    public void PlaySound(AudioSource? source, float duration, AudioMixerGroup? mixerGroup, bool poolOnEnd, float smoothMuteDuration)
        => Play(source, source?.Clip, duration, mixerGroup, poolOnEnd, smoothMuteDuration);

    // -1 plays without end; 0 stands for the clip's length.
    private static float LengthOf(AudioSource? source) => source is not null && source.Loop ? -1f : 0f;

    private void Play(AudioSource? source, AudioClip? clip, float duration, AudioMixerGroup? mixerGroup, bool poolOnEnd, float smoothMuteDuration)
    {
        if (!source.Alive() || clip is null)
        {
            return;
        }

        source.Stop();
        source.Clip = clip;
        if (mixerGroup is not null)
        {
            source.Output = mixerGroup;
        }

        if (duration == 0f)
        {
            duration = clip.Length;
        }

        // Looping fills a duration longer than the clip; the routine below cuts it off.
        source.Loop = duration < 0f || duration > clip.Length;
        source.Play();
        if (duration > 0f)
        {
            StartRoutine(poolOnEnd ? ReturnAfter(source, duration, smoothMuteDuration) : StopAfter(source, duration, smoothMuteDuration));
        }
    }

    private static IEnumerator StopAfter(AudioSource source, float duration, float smoothMuteDuration)
    {
        yield return new WaitForSeconds(duration);
        if (smoothMuteDuration > 0f)
        {
            yield return AudioUtility.MuteSmoothly(source, smoothMuteDuration);
        }

        // The volume lowered by the fade stays lowered; the next play sets what it needs.
        if (source.Alive())
        {
            source.Stop();
        }
    }

    private IEnumerator ReturnAfter(AudioSource source, float duration, float smoothMuteDuration)
    {
        yield return new WaitForSeconds(duration);
        if (!source.Alive())
        {
            yield break;
        }

        source.Loop = false;
        if (smoothMuteDuration > 0f)
        {
            yield return AudioUtility.MuteSmoothly(source, smoothMuteDuration);
        }

        if (source.Alive())
        {
            source.Pitch = 1f;
            PoolSource(source);
        }
    }
}
