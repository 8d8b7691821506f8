using System.Collections;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;

/// <summary>
/// Plays any number of overlapping one-shot clips through a pool of audio sources kept on a persistent
/// object, so sounds started just before a scene change still finish.
/// </summary>
public sealed class GlobalSoundPlayer : AssetRecord
{
    /// <summary>Hosts the routines that hand finished sources back to the pool.</summary>
    public sealed class ProxyMono : Behaviour
    {
    }

    public AudioSource? sourceTemplate;

    public int poolSize = 5;

    public SFX_Manager? sfxSounds;

    [NotStored]
    public ProxyMono? proxyMono;

    [NotStored]
    public Stack<AudioSource>? audioPool;

    /// <summary>Plays <paramref name="sound"/> once through <paramref name="output"/>; no clip, no sound.</summary>
    public void PlaySound(AudioClip? sound, AudioMixerGroup? output)
    {
        if (sound is null)
        {
            return;
        }

        Initialize();
        var source = GetSource();
        if (source is null)
        {
            return;
        }

        source.Clip = sound;
        source.Output = output;
        source.Play();
        proxyMono!.StartRoutine(ReturnWhenDone(source));
    }

    public void PlaySound(int soundIndex, AudioMixerGroup? output = null)
    {
        var list = sfxSounds?.audios;
        if (list is null || soundIndex < 0 || soundIndex >= list.Count)
        {
            return;
        }

        PlaySound(list[soundIndex], output ?? sfxSounds!.defaultOutput);
    }

    protected override void OnEnable() => Engine.Current.Scenes.SceneUnloaded += OnSceneUnloaded;

    protected override void OnDisable()
    {
        Engine.CurrentOrNull?.Scenes.SceneUnloaded -= OnSceneUnloaded;
        if (proxyMono.Alive())
        {
            Destroy(proxyMono.SceneObject);
        }

        proxyMono = null;
        audioPool?.Clear();
        audioPool = null;
    }

    private void Initialize()
    {
        if (proxyMono.Alive())
        {
            return;
        }

        var host = new SceneObject("Proxy_SoundPlayer");
        proxyMono = host.AddComponent<ProxyMono>();
        SceneObject.KeepAcrossScenes(host);
        audioPool?.Clear();
        audioPool = new Stack<AudioSource>(poolSize);
        if (sourceTemplate is null)
        {
            return;
        }

        for (var i = 0; i < poolSize; i++)
        {
            var s = Instantiate(sourceTemplate, host.Transform);
            s.SceneObject.SetActive(false);
            audioPool.Push(s);
        }
    }

    private AudioSource? GetSource()
    {
        audioPool ??= new Stack<AudioSource>(poolSize);
        while (audioPool.Count > 0)
        {
            var s = audioPool.Pop();
            if (s.Alive())
            {
                s.SceneObject.SetActive(true);
                return s;
            }
        }

        // The pool never refuses: a new source belongs to the current scene.
        return sourceTemplate is null ? null : Instantiate(sourceTemplate);
    }

    private IEnumerator ReturnWhenDone(AudioSource source)
    {
        yield return null;
        while (source.Alive() && source.IsPlaying)
        {
            yield return null;
        }

        if (!source.Alive())
        {
            yield break;
        }

        source.SceneObject.SetActive(false);
        audioPool?.Push(source);
    }

    private void OnSceneUnloaded(Scene scene) => audioPool?.Clear();
}
