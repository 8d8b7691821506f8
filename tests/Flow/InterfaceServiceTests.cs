using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>The fade, the press effect, the sound services and the pools on the real level rig.</summary>
public class InterfaceServiceTests
{
    [Fact]
    public void TheOpeningFadeInWaitsHalfASecondOfPlayAndAFadeOutRunsOnRealTime()
    {
        using var rig = new LevelRig();
        var fade = FadeManager.instance!;
        var fadedIn = 0;
        fade.OnFadeIn += () => fadedIn++;
        rig.T.StepSeconds(3f);
        Assert.Equal(0, fadedIn);

        rig.Play();
        rig.T.StepSeconds(0.5f + fade.fadeDuration + 0.05f);
        Assert.Equal(1, fadedIn);

        // In slow motion the fade still takes its own length of real time, and it saves the bar first.
        rig.Game.powerLeft = 9;
        Time.TimeScale = 0.3f;
        var started = rig.T.Engine.Time.RealTime;
        var done = -1f;
        fade.FadeOut(() => done = rig.T.Engine.Time.RealTime);
        Assert.Equal(9, Tetherfall.Platform.Storage.Preferences.GetInt(GameManager.PowerLeftKey));
        rig.T.StepUntil(() => done >= 0, 120);
        Assert.Equal(fade.fadeDuration, done - started, 1);
        Assert.Equal(fade.fadecolor[0], fade.FadeUI!.Color);
    }

    [Fact]
    public void APressedButtonIgnoresPressesUntilItsSqueezeHasPlayed()
    {
        using var rig = new LevelRig();
        rig.Play();
        rig.Game.LoseGame();
        rig.T.StepSeconds(0.3f);
        var skip = LevelRig.Get("UiManager/LosePanel/Card/SkipButton").GetComponent<Button>()!;
        rig.Ads.Simulation.AutoClose = false;
        rig.T.StepUntil(() => !AudioManager.instance!.audioSource!.IsPlaying, 600);

        skip.Click();
        Assert.False(skip.Interactable);
        Assert.Same(AudioManager.instance!.GetAudio(SoundId.Click), AudioManager.instance.audioSource!.Clip);
        rig.T.StepSeconds(0.1f);
        Assert.False(skip.IsInteractable);
        rig.T.StepSeconds(0.15f);
        Assert.True(skip.Interactable);
    }

    [Fact]
    public void TheAudioManagerDropsASoundAskedForWhileItPlays()
    {
        using var rig = new LevelRig();
        var audio = AudioManager.instance!;
        audio.Play(SoundId.Click);
        var click = audio.GetAudio(SoundId.Click);
        Assert.NotNull(click);
        audio.Play(SoundId.LevelLost);
        Assert.Same(click, audio.audioSource!.Clip);
        Assert.True(audio.audioSource.IsPlaying);

        rig.T.StepSeconds(click!.Length + 0.1f);
        audio.Play(SoundId.LevelLost);
        Assert.Same(audio.GetAudio(SoundId.LevelLost), audio.audioSource.Clip);
    }

    [Fact]
    public void TheGlobalSoundPlayerGrowsPastItsPoolAndForgetsSourcesWhenAScenesGoes()
    {
        using var rig = new LevelRig();
        var player = rig.T.Engine.Content.LoadRecord<GlobalSoundPlayer>("records/sounds/GlobalSoundPlayer.record.json");
        for (var i = 0; i < 6; i++)
        {
            player.PlaySound(SoundId.Coin);
        }

        var proxy = SceneObject.Find("Proxy_SoundPlayer")!;
        Assert.Same(rig.T.Engine.Scenes.Persistent, proxy.Scene);
        Assert.Equal(5, proxy.Transform.ChildCount);
        var playing = SceneObject.FindAll<AudioSource>().Count(s => s.IsPlaying && s.Clip == player.sfxSounds!.audios[SoundId.Coin]);
        Assert.Equal(6, playing);
        Assert.Empty(player.audioPool!);

        rig.T.StepSeconds(player.sfxSounds!.audios[SoundId.Coin]!.Length + 0.2f);
        Assert.Equal(6, player.audioPool!.Count);

        // A missing clip plays nothing and takes no source.
        player.PlaySound((AudioClip?)null, null);
        Assert.Equal(6, player.audioPool.Count);

        rig.Ui.LoadNextLevel();
        rig.T.StepUntil(() => rig.ActiveScene == "Level2", 120);
        Assert.Empty(player.audioPool);
        player.PlaySound(SoundId.Click, null);
        Assert.Empty(player.audioPool);
    }

    [Fact]
    public void TheStrongBlastPoolHandsOutSevenAtATime()
    {
        using var rig = new LevelRig();
        var pooler = ObjectPooler.Instance!;
        Assert.Equal(10, pooler._objectsPools[3].Count);
        var taken = new List<SceneObject>();
        for (SceneObject? o; (o = pooler.GetObject(3)) is not null;)
        {
            o.SetActive(true);
            taken.Add(o);
        }

        Assert.Equal(7, taken.Count);
        taken[2].SetActive(false);
        Assert.Same(taken[2], pooler.GetObject(3));

        rig.Game.CreateExplosionParticle(new System.Numerics.Vector3(1, 2, 3), false);
        var blast = pooler._objectsPools[2][0];
        Assert.True(blast.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), blast.Transform.Position);
    }
}
