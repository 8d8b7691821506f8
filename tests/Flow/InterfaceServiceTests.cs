/*
 * Checks services that the level shares: fades, button presses, the two sound players, the object
 * pools and the spare copies passed between levels. Each test starts a LevelRig, reaches the
 * service through its static instance or a loaded record, and steps the engine until the effect is
 * due. Several tests load a level halfway, because what they check is which objects survive the
 * change. Static instances are replaced by such a load, so a reference taken before it still
 * points to the old level's object.
 */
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
        // Three seconds pass without Play, far longer than the half second delay, which shows that
        // the delay does not count while the level waits to be started.
        rig.T.StepSeconds(3f);
        Assert.Equal(0, fadedIn);

        rig.Play();
        // The sum is the half second delay, the fade's own length and 0.05 s of margin for the
        // last step.
        rig.T.StepSeconds(0.5f + fade.fadeDuration + 0.05f);
        Assert.Equal(1, fadedIn);

        // In slow motion the fade still takes its own length of real time, and it saves the bar first.
        rig.Game.powerLeft = 9;
        Time.TimeScale = 0.3f;
        var started = rig.T.Engine.Time.RealTime;
        // -1 means not finished. The callback overwrites it with the real time, which is never
        // negative, so the wait below can test for done >= 0.
        var done = -1f;
        fade.FadeOut(() => done = rig.T.Engine.Time.RealTime);
        Assert.Equal(9, Tetherfall.Platform.Storage.Preferences.GetInt(GameManager.PowerLeftKey));
        rig.T.StepUntil(() => done >= 0, 120);
        // Both values are rounded to one decimal, which absorbs the length of a step. A fade on
        // game time would take more than three times as long at a scale of 0.3.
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
        // The manager drops a sound requested while its source is playing, so the source must fall
        // silent first or the click would not become its clip.
        rig.T.StepUntil(() => !AudioManager.instance!.audioSource!.IsPlaying, 600);

        skip.Click();
        Assert.False(skip.Interactable);
        Assert.Same(AudioManager.instance!.GetAudio(SoundId.Click), AudioManager.instance.audioSource!.Clip);
        // The press is still locked 0.1 s after the click and free again by 0.25 s, so the squeeze
        // ends between these two steps.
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
        // This request is ignored rather than queued: the clip stays the click, and LevelLost has
        // to be asked for again once the click has run out.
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
        // Six sounds are one more than the five sources under the proxy, so the last one forces
        // the player to make another.
        for (var i = 0; i < 6; i++)
        {
            player.PlaySound(SoundId.Coin);
        }

        var proxy = SceneObject.Find("Proxy_SoundPlayer")!;
        Assert.Same(rig.T.Engine.Scenes.Persistent, proxy.Scene);
        Assert.Equal(5, proxy.Transform.ChildCount);
        var playing = SceneObject.FindAll<AudioSource>().Count(s => s.IsPlaying && s.Clip == player.sfxSounds!.audios[SoundId.Coin]);
        Assert.Equal(6, playing);
        // The pool lists idle sources only, so it is empty while all six play. Once the clip has
        // ended it holds six, the additional source included.
        Assert.Empty(player.audioPool!);

        rig.T.StepSeconds(player.sfxSounds!.audios[SoundId.Coin]!.Length + 0.2f);
        Assert.Equal(6, player.audioPool!.Count);

        // A missing clip plays nothing and takes no source.
        player.PlaySound((AudioClip?)null, null);
        Assert.Equal(6, player.audioPool.Count);

        rig.Ui.LoadNextLevel();
        rig.T.StepUntil(() => rig.ActiveScene == "Level2", 120);
        // The level change empties the pool, so the next sound cannot take an idle source from it,
        // and the pool stays empty while that sound plays.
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
        // GetObject skips copies that are active, so each one must be switched on before the next
        // call, or the loop could be given the same copy again. It ends at null after seven,
        // though the pool holds ten.
        for (SceneObject? o; (o = pooler.GetObject(3)) is not null;)
        {
            o.SetActive(true);
            taken.Add(o);
        }

        Assert.Equal(7, taken.Count);
        // Switching a copy off is all it takes to return it; the pool hands out that same object
        // next.
        taken[2].SetActive(false);
        Assert.Same(taken[2], pooler.GetObject(3));

        rig.Game.CreateExplosionParticle(new System.Numerics.Vector3(1, 2, 3), false);
        var blast = pooler._objectsPools[2][0];
        Assert.True(blast.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), blast.Transform.Position);
    }
    [Fact]
    public void TheNextLevelsPoolsTakeUpTheCopiesTheLastOneNeverHandedOutAndTheyFlyAsNewOnesDo()
    {
        using var rig = new LevelRig();
        var old = ObjectPooler.Instance!;
        var shot = old.GetObject(0)!;
        shot.SetActive(true);
        // The first copy was fired, which leaves nine of the ten never used. Their order is kept
        // because the new pool is compared with it further down.
        var unused = old._objectsPools[0].Skip(1).ToList();
        var level = rig.ActiveScene;

        // While the next level switches in, the kept copies stand outside every scene, not destroyed.
        rig.T.Engine.Scenes.LoadScene(level);
        rig.T.Step();
        Assert.All(unused, o => Assert.True(o.IsDetached));
        Assert.DoesNotContain(SceneObject.FindAll<RopeGunMover>(true), m => unused.Contains(m.SceneObject));
        // The old pooler may still be the static instance for a while, so the wait asks for a
        // different one whose four pools have been built.
        rig.T.StepUntil(() => ObjectPooler.Instance is { } p && !ReferenceEquals(p, old) && p._objectsPools.Count == 4, 30);
        var pooler = ObjectPooler.Instance!;
        var ropes = pooler._objectsPools[0];

        // The nine copies that never left the old pool stand first, in their order; the one shot went with its level.
        Assert.Equal(10, ropes.Count);
        Assert.Equal(unused, ropes.Take(9));
        Assert.False(shot.Alive());
        Assert.All(ropes, o => Assert.True(o.Scene == rig.T.Engine.Scenes.ActiveScene && !o.ActiveSelf && ReferenceEquals(o.Transform.Parent, pooler._parents[0])));
        // Zero spares left under this template shows that the new pool took all nine instead of
        // leaving some behind.
        Assert.Equal(0, PoolSpares.Current.CountOf(pooler._objects[0]));

        // A copy taken up and a new one, launched side by side, fly alike.
        var (kept, made) = (ropes[0], ropes[9]);
        var from = new System.Numerics.Vector3(0, 30, 0);
        var moved = new List<System.Numerics.Vector3>();
        // The ropes start six units apart so that they do not meet, and 30 units up. The offset is
        // subtracted again when their paths are compared.
        foreach (var (rope, offset) in new[] { (kept, 0f), (made, 6f) })
        {
            rope.Transform.SetPositionAndRotation(from + new System.Numerics.Vector3(offset, 0, 0), System.Numerics.Quaternion.Identity);
            rope.SetActive(true);
            rope.GetComponent<RopeGunMover>()!.Initialize(Rope.PowerMode.Normal, 1f);
        }

        // A freshly loaded level opens with TimeScale 0, and the ropes would not move without
        // this.
        Time.TimeScale = 1f;
        rig.T.Step(10);
        Assert.True(Vector3Near(kept.Transform.Position - from, made.Transform.Position - from - new System.Numerics.Vector3(6, 0, 0)), $"{kept.Transform.Position} against {made.Transform.Position}");
        // Two ropes that both stood still would pass the comparison above, so the distance flown
        // is checked as well.
        Assert.True((kept.Transform.Position - from).Length() > 1f, "the rope did not fly");
    }

    [Fact]
    public void OnlyAnUnusedCopyIsKeptAndOneDestroyedOrSwitchedOnBeforeItsLevelGoesIsNot()
    {
        using var rig = new LevelRig();
        var pooler = ObjectPooler.Instance!;
        var (template, pool) = (pooler._objects[1], pooler._parents[0]!);
        var inUse = pooler.GetObject(1)!;
        inUse.SetActive(true);
        var (kept, destroyed, used) = (Copy(), Copy(), Copy());
        var spares = PoolSpares.Current;

        // An active copy is refused outright, so Keep returns false and the copy goes with its
        // level.
        Assert.False(spares.Keep(template, inUse));
        Assert.True(spares.Keep(template, kept) && spares.Keep(template, destroyed) && spares.Keep(template, used));
        SceneObject.Destroy(destroyed);
        // The copy ends up inactive again, just as it was when it was kept, yet it must not
        // survive. Looking at its active state when the level goes would not be enough to tell.
        used.SetActive(true);
        used.SetActive(false);
        rig.T.Step();
        Assert.True(kept.Alive() && kept.Scene is not null, "kept before its level goes");

        rig.T.Engine.Scenes.LoadScene(rig.ActiveScene);
        rig.T.Step();
        Assert.True(kept.IsDetached);
        Assert.False(destroyed.Alive() || used.Alive() || inUse.Alive());

        // Makes an inactive copy under the pool's parent, the state in which Keep accepts one.
        SceneObject Copy()
        {
            var o = SceneObject.Instantiate(template, pool);
            o.SetActive(false);
            return o;
        }
    }

    private static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a - b).Length() < 1e-3f;
}
