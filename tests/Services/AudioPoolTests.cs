/*
 * Exercises pooled sounds, fades, audio actions and persistent music on a small scene written to
 * temporary content. The constructor writes the content, starts the engine on it and loads the
 * first scene before it asks for the pool, so the tests get the pool the scene configures, with
 * two idle sources. They then start a sound, step the engine to just before or just after a time
 * limit, and check the source's state and often the pool's idle count, which shows whether a
 * source was borrowed or returned.
 */
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.Audio;
using Zandel.Framework.GenericEventSystem;

namespace Tetherfall.Tests.Services;

public sealed class AudioPoolTests : IDisposable
{
    private readonly TempContent content = new();
    private readonly TestEngine engine;
    private readonly AudioSourcePool pool;
    private readonly AudioClip halfSecond;

    public AudioPoolTests()
    {
        // The order sets the scene indexes: Sounds is 0, loaded below, and Next is 1, loaded by
        // the music test.
        content.Build("scenes/Sounds.scene.json", "scenes/Next.scene.json")
            .Write("scenes/Sounds.scene.json", """
                { "objects": [
                  { "name": "Sounds",
                    "components": [ { "type": "AudioSourcePool", "m_Template": { "ref": "Sounds/Template" }, "m_Capacity": 2, "m_PoolParent": { "ref": "Sounds/Idle" } } ],
                    "children": [
                      { "name": "Template", "active": false, "components": [ { "type": "AudioSource", "playOnCreate": false } ] },
                      { "name": "Idle" } ] },
                  { "name": "Music", "components": [ { "type": "AudioSource", "loop": true, "clip": { "asset": "sounds/loop.record.json" } }, { "type": "PersistentMusic" } ] }
                ] }
                """)
            .Write("scenes/Next.scene.json", """
                { "objects": [ { "name": "Music again", "components": [ { "type": "AudioSource" }, { "type": "PersistentMusic" } ] } ] }
                """)
            .Write("sounds/loop.record.json", """{ "type": "AudioClip", "synth": "click" }""");
        engine = new TestEngine(content.Root);
        engine.Engine.Scenes.LoadSceneImmediate(0);
        // Must come after the scene load, because asking for the instance with no pool in a scene
        // makes an unconfigured one.
        pool = AudioSourcePool.Instance;
        // 22050 samples at 44100 Hz last 0.5 s; the timings in the tests are built around this
        // length.
        halfSecond = AudioClip.Create("tone", new float[22050], 1, 44100);
    }

    public void Dispose()
    {
        // The engine runs on the content folder, so it is shut down before the folder is given up.
        engine.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// A source counts as returned only if it is switched off, back under the pool parent and no
    /// longer holding a clip.
    /// </summary>
    private bool IsIdle(AudioSource s) => !s.SceneObject.ActiveSelf && ReferenceEquals(s.Transform.Parent, pool.PoolParent) && s.Clip is null;

    [Fact]
    public void ThePoolMakesItsSourcesUpFrontAndHandsThemOutActiveUnderThePoolParent()
    {
        Assert.Equal(2, pool.IdleCount);
        // The argument includes inactive objects; idle sources are switched off and would
        // otherwise be missed.
        var idle = pool.PoolParent!.SceneObject.GetComponentsInChildren<AudioSource>(true);
        Assert.Equal(2, idle.Length);
        Assert.All(idle, s => Assert.True(IsIdle(s)));

        var a = pool.GetSource();
        Assert.Equal("AudioSource", a.Name);
        var b = pool.GetSource();
        // The capacity is 2, so the third source has to be made on request: the capacity is a
        // starting size and not a limit.
        var c = pool.GetSource();
        Assert.Equal(0, pool.IdleCount);
        Assert.All(new[] { a, b, c }, s => Assert.True(s.SceneObject.ActiveSelf && ReferenceEquals(s.Transform.Parent, pool.PoolParent)));
        Assert.Equal(System.Numerics.Vector3.Zero, c.Transform.LocalPosition);

        pool.PoolSource(c);
        Assert.True(IsIdle(c));
        Assert.Same(c, pool.GetSource());
    }

    // clip 0.5 s; duration asked; seconds later to look; playing then; looping; back in the pool then
    [Theory]
    [InlineData(0f, 0.45f, true, false, false)]
    [InlineData(0f, 0.55f, false, false, true)]
    [InlineData(0.3f, 0.25f, true, false, false)]
    [InlineData(0.3f, 0.35f, false, false, true)]
    [InlineData(1.2f, 1.1f, true, true, false)]
    [InlineData(1.2f, 1.25f, false, false, true)]
    [InlineData(-1f, 5f, true, true, false)]
    public void APooledSoundPlaysForItsDurationLoopingToFillItAndThenGoesBackToThePool(float duration, float after, bool playing, bool looping, bool pooled)
    {
        // A duration of 0 plays the 0.5 s clip once, 0.3 cuts it short, 1.2 loops it until the
        // time is up, and a negative one loops it with no end. The last argument turns the fade
        // off.
        var source = pool.PlaySound(halfSecond, duration, 0f);
        Assert.True(source.IsPlaying);

        engine.StepSeconds(after);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(looping, source.Loop);
        Assert.Equal(pooled, IsIdle(source));
        // The pool starts with two idle sources, so one is left while this sound plays and two
        // once it is back.
        Assert.Equal(pooled ? 2 : 1, pool.IdleCount);
    }

    [Fact]
    public void AFadeLowersTheVolumeLinearlyAfterTheDurationAndTheReturnedSourceIsReset()
    {
        var group = AssetRecord.Create<AudioMixerGroup>();
        var source = pool.PlaySound(halfSecond, 0.5f, group, 0.5f);
        Assert.Same(group, source.Output);
        // The fade starts only after the duration, so at 0.5 s the volume is still full.
        engine.StepSeconds(0.5f);
        Assert.Equal(1f, source.Volume);

        var volumes = new List<float>();
        // The cap of 60 frames makes the test fail rather than hang if the source never comes
        // back.
        while (!IsIdle(source) && volumes.Count < 60)
        {
            engine.Step();
            volumes.Add(source.Volume);
        }

        // About 30 frames of fading, each a thirtieth lower, then the reset to full volume in the pool. The
        // source goes back a frame after the fade ends, keeping the last faded volume (never 0) until then.
        Assert.True(volumes.Count is >= 29 and <= 32, string.Join(" ", volumes));
        // The last sample was taken after the reset to full volume, so it is dropped. Distinct
        // removes the repeated value from the frame between the end of the fade and the return.
        // The rest should fall by 1/30 a frame, since 0.5 s is 30 frames.
        var fading = volumes.Take(volumes.Count - 1).Distinct().ToList();
        for (var i = 1; i < fading.Count; i++)
        {
            Assert.True(MathF.Abs(fading[i - 1] - fading[i] - 1f / 30f) < 1e-3f, string.Join(" ", volumes));
        }

        Assert.InRange(fading[^1], 0.001f, 0.1f);
        Assert.Equal(1f, source.Volume);
        Assert.Null(source.Output);
        Assert.False(source.Loop);
        Assert.Equal(1f, source.Pitch);
    }

    [Fact]
    public void MuteSmoothlyStopsShortOfZeroAndLeavesTheVolumeWhereTheLastFramePutIt()
    {
        var source = pool.GetSource();
        source.Volume = 0.8f;
        // The fade is a coroutine and needs a component to run on; the pool only serves as its
        // host.
        var routine = pool.StartRoutine(AudioUtility.MuteSmoothly(source, 0.1f));
        engine.StepUntil(() => !routine.IsRunning, 20);
        // A 0.1 s fade lasts about six frames. The volume must drop below half of the starting 0.8
        // but stay above zero, as the routine writes no final 0.
        Assert.InRange(source.Volume, 0.05f, 0.8f * 0.5f);
    }

    [Fact]
    public void AMissingClipLeavesTheTakenSourceIdleButOutOfThePool()
    {
        // The source is taken from the pool even with no clip to play, and after twice the asked
        // duration it is still out.
        var source = pool.PlaySound(null, 1f, 0f);
        engine.StepSeconds(2f);
        Assert.False(source.IsPlaying);
        Assert.True(source.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.IdleCount);
    }

    [Fact]
    public void AnActionOnItsOwnSourceLoopsALoopingOneForEverAndPlaysAnyOtherOnce()
    {
        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>();
        speaker.PlayOnCreate = false;
        var action = speaker.SceneObject.AddComponent<AudioAction>();
        action.Source = speaker;
        action.Clip = halfSecond;

        var actions = new List<BaseAction>();
        action.AddActions(new ActionList(actions));
        // Fixes the order of the actions as well as their names, because the pause action is
        // picked by index below.
        Assert.Equal("Play() Pause() Play(Single)", string.Join(" ", actions.Select(a => $"{a.ActionName}({string.Join(", ", a.ArgTypes?.Select(t => t.Name) ?? Array.Empty<string>())})")));

        speaker.Loop = true;
        action.Play(0f);
        // 3 s is six times the clip's length, so only looping can keep it playing.
        engine.StepSeconds(3f);
        Assert.True(speaker.IsPlaying);
        Assert.Same(halfSecond, speaker.Clip);

        var pause = new CustomEvent();
        pause.AddListener(actions[1]);
        pause.Invoke();
        Assert.False(speaker.IsPlaying);

        speaker.Loop = false;
        action.Play(0f);
        engine.StepSeconds(0.45f);
        Assert.True(speaker.IsPlaying);
        engine.StepSeconds(0.1f);
        Assert.False(speaker.IsPlaying);
        // The action used its own source throughout, so nothing was borrowed from the pool.
        Assert.Equal(2, pool.IdleCount);
    }

    [Fact]
    public void AnActionWithADurationShiftsThePitchWithinItsRangeAndWithoutASourcePlaysOnThePool()
    {
        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>();
        speaker.PlayOnCreate = false;
        // The action is given no clip of its own, so it has to play the one already on its source.
        speaker.Clip = halfSecond;
        var action = speaker.SceneObject.AddComponent<AudioAction>();
        action.Source = speaker;
        action.RandomPitchRange = 0.1f;
        action.Duration = 1f;

        action.Play();
        Assert.NotEqual(1f, speaker.Pitch);
        Assert.InRange(speaker.Pitch, 0.9f, 1.1f);
        // The 0.5 s clip has to loop to fill the 1 s duration, and then stop.
        Assert.True(speaker.Loop);
        engine.StepSeconds(1.05f);
        Assert.False(speaker.IsPlaying);

        var group = AssetRecord.Create<AudioMixerGroup>();
        var pooled = new SceneObject("Pooled").AddComponent<AudioAction>();
        pooled.Clip = halfSecond;
        pooled.MixerGroup = group;
        pooled.Play(0f);
        // With no source set the action borrows one from the pool, leaving one of two idle.
        Assert.Equal(1, pool.IdleCount);
        var playing = pool.PoolParent!.SceneObject.GetComponentsInChildren<AudioSource>().Single(s => s.IsPlaying);
        Assert.Same(group, playing.Output);
        engine.StepSeconds(0.55f);
        Assert.Equal(2, pool.IdleCount);
    }

    [Fact]
    public void TheMusicKeepsPlayingAcrossASceneLoadAndASecondMusicHolderRemovesItself()
    {
        var music = PersistentMusic.Instance.MusicPlayer!;
        Assert.Equal("Music", music.SceneObject.Name);
        Assert.True(music.IsPlaying);

        engine.Engine.Scenes.LoadScene(1);
        // The frames let the requested load happen and the second music holder remove itself.
        engine.Step(2);

        Assert.True(music.Alive() && music.IsPlaying);
        Assert.Same(music, PersistentMusic.Instance.MusicPlayer);
        Assert.Null(SceneObject.Find("Music again"));
        // The pool also has to outlive the scene it came from.
        Assert.True(AudioSourcePool.IsAlive);
    }

    [Fact]
    public void ChangingTheTuneFadesTheOldOneByRealTimeThenLoopsTheNewOneAndAskingAgainChangesNothing()
    {
        var music = PersistentMusic.Instance;
        var player = music.MusicPlayer!;
        var old = player.Clip;
        var tune = AudioClip.Create("tune", new float[44100], 1, 44100);

        // A paused game (the start screen) still fades its music.
        engine.Engine.Time.TimeScale = 0f;
        music.PlayMusic(tune, 0.5f);
        engine.StepSeconds(0.25f);
        Assert.Same(old, player.Clip);
        // Halfway through the 0.5 s fade the volume is about half, and the new tune is not swapped
        // in until the fade ends.
        Assert.InRange(player.Volume, 0.45f, 0.55f);

        engine.StepSeconds(0.3f);
        Assert.Same(tune, player.Clip);
        Assert.True(player.IsPlaying && player.Loop);
        Assert.Equal(1f, player.Volume);

        // The tune lasts 1 s and has played for about 0.55 s after this step, so it does not wrap
        // before the comparison below; a smaller time could only mean a restart.
        engine.StepSeconds(0.5f);
        var into = player.Time;
        music.PlayMusic(tune, 0.5f);
        engine.Step();
        Assert.True(player.Time > into, "asking for the tune that plays restarted it");
        Assert.Equal(1f, player.Volume);

        // Null means silence: the current tune fades out, the player stops and no tune counts as
        // current.
        music.PlayMusic(null, 0.2f);
        engine.StepSeconds(0.3f);
        Assert.False(player.IsPlaying);
        Assert.Null(music.Current);
    }
}
