using System.Numerics;
using ChestManaging;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Chests;

/// <summary>The keys hidden in sword levels: taken by a swing, once a level, kept across a replay, and counted in the save.</summary>
public sealed class ChestKeyTests
{
    private static ChestKeyCollectable? Key() => SceneObject.FindAll<ChestKeyCollectable>(includeInactive: true).FirstOrDefault();

    private static int Keys(TestEngine t) => t.Engine.Preferences.GetInt("chest_keys", 0);

    // Opens the level and presses play as a player would (the start screen holds time still).
    private static void Open(TestEngine t, string level)
    {
        t.Engine.Scenes.LoadSceneImmediate(level);
        t.Step(2);
        var play = SceneObject.Find("UiManager/StartPanel/Items/PlayButton")!.RectTransform!.ScreenRect;
        t.Engine.Input.Press(play.Center);
        t.Step();
        t.Engine.Input.Release();
        t.StepSeconds(0.3f);
    }

    // Something tagged as the sword, swept through the key by the physics world as the blade would be.
    private static void SweepThrough(TestEngine t, Vector3 at)
    {
        var blade = new SceneObject("Probe Blade") { Tag = ChestKeyCollectable.SwordTag };
        blade.Transform.Position = at + new Vector3(-4f, 0f, 0f);
        blade.AddComponent<Rigidbody>().IsKinematic = true;
        var edge = blade.AddComponent<BoxCollider>();
        edge.IsTrigger = true;
        edge.Size = new Vector3(0.3f, 1f, 0.3f);
        t.Step(2);
        for (var i = 0; i <= 16; i++)
        {
            blade.Transform.Position = at + new Vector3(-4f + (i * 0.5f), 0f, 0f);
            t.Step();
        }

        EngineObject.Destroy(blade);
        t.Step();
    }

    [Fact]
    public void AKeyIsTakenOnceKeptGoneOnAReplayAndTheNextLevelHasItsOwn()
    {
        using var t = new TestEngine(RepoPaths.Content);
        Open(t, "Level11");
        Assert.Equal(0, t.Engine.Preferences.GetInt("chest_key", -1));
        var key = Key()!;
        Assert.True(key.SceneObject.ActiveSelf);

        SweepThrough(t, key.Transform.Position);
        Assert.False(key.SceneObject.ActiveSelf);
        Assert.True(key.Taken);
        Assert.Equal(1, Keys(t));
        Assert.Equal(1, t.Engine.Preferences.GetInt("chest_key"));

        // Taking it again in the same level adds nothing.
        key.m_Id!.Collect();
        Assert.Equal(1, Keys(t));

        // Lost and replayed: the key stays gone.
        Open(t, "Level11");
        Assert.False(Key()!.SceneObject.ActiveSelf);

        // The next level with a key has it, and it counts.
        Open(t, "Level14");
        key = Key()!;
        Assert.True(key.SceneObject.ActiveSelf);
        SweepThrough(t, key.Transform.Position);
        Assert.Equal(2, Keys(t));
    }

    [Fact]
    public void SomethingOtherThanTheSwordLeavesTheKey()
    {
        using var t = new TestEngine(RepoPaths.Content);
        Open(t, "Level11");
        var key = Key()!;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = key.Transform.Position;
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.AddComponent<SphereCollider>().IsTrigger = true;
        t.Step(3);
        Assert.True(key.SceneObject.ActiveSelf);
        Assert.Equal(0, Keys(t));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2_000_000_000, ChestKeyId.MaxKeys)]
    public void ADamagedKeyCountIsRepairedWithAWarning(int stored, int repaired)
    {
        using var t = new TestEngine(RepoPaths.Content);
        t.Engine.Preferences.SetInt("chest_keys", stored);
        t.Engine.Preferences.SetInt("chest_key", 7);
        t.Engine.Scenes.LoadSceneImmediate("Level11");
        t.Step(2);
        var id = Key()!.m_Id!;
        Assert.Equal(repaired, id.KeyCount);
        Assert.Equal(repaired, Keys(t));
        Assert.Contains(t.Log.Warnings, w => w.Contains("\"chest_keys\""));

        // A flag that is neither 0 nor 1 reads as a key not yet taken.
        Assert.False(id.IsCollected);
        Assert.Contains(t.Log.Warnings, w => w.Contains("\"chest_key\" was 7"));
        Assert.True(Key()!.SceneObject.ActiveSelf);
    }
}

/// <summary>The key slots of the start screen and the level end.</summary>
public sealed class ChestKeysDisplayTests
{
    [Fact]
    public void SlotsFillForTheKeysOwnedAndAKeyGainedDuringThePulseJoinsIt()
    {
        using var t = new TestEngine(RepoPaths.Content);
        t.Engine.Preferences.SetInt("chest_keys", 1);
        t.Engine.Scenes.LoadSceneImmediate("Level1");
        t.Step(2);
        var shown = SceneObject.FindAll<UI.ChestManaging.ChestKeysUI>().Single(k => k.IsActiveAndEnabled);
        var slots = shown.m_Keys;
        Assert.Equal(new[] { "images/key.png", "images/key-empty.png", "images/key-empty.png" }, slots.Select(s => s.SpriteFile));
        var rest = shown.m_InitialScale;

        // The pulse waits, then swells the owned key only.
        t.StepSeconds(1.3f);
        Assert.Equal(rest, slots[0].Transform.LocalScale);
        t.StepSeconds(0.9f);
        Assert.True(slots[0].Transform.LocalScale.X > rest.X * 1.1f);
        Assert.Equal(rest, slots[1].Transform.LocalScale);

        shown.Resource!.SetValue(2);
        Assert.Equal("images/key.png", slots[1].SpriteFile);
        t.StepSeconds(2.2f);
        Assert.True(slots[1].Transform.LocalScale.X > rest.X * 1.1f);
        Assert.Equal(slots[0].Transform.LocalScale, slots[1].Transform.LocalScale);

        // Two swings out and back, and everything is at rest again.
        t.StepSeconds(2.5f);
        Assert.All(slots, s => Assert.Equal(rest, s.Transform.LocalScale));
        Assert.Equal(0, shown.m_ScalingKeys);
    }
}
