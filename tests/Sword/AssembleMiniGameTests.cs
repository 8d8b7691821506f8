/*
 * Plays the sword assembly scene in a headless engine and checks the way through it: parts
 * settling on trays, picks by tap, stage changes, the saved choice and the next level. The main
 * class prepares ownership and loads the scene in its constructor, which xUnit runs anew for each
 * test. Its tests mostly act by simulated touches and fixed frames, then read the controller, the
 * preview's children, the preferences and the log. The smaller classes cover the autoplay bot, the
 * sound switch and content validation, and make their own engines.
 */
using System.Numerics;
using Data;
using EzScene;
using Slicing;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Support;
using Xunit;
using Slot = Slicing.SwordPartData.PartPosition;

namespace Tetherfall.Tests.Sword;

/// <summary>The sword assembly scene played headless through the input layer, with every part owned.</summary>
public sealed class AssembleMiniGameTests : IDisposable
{
    private readonly TestEngine t;

    /// <summary>
    /// Ownership is set on the records before the scene loads, so that the trays are filled from
    /// these choices.
    /// </summary>
    public AssembleMiniGameTests()
    {
        t = new TestEngine(RepoPaths.Content, seed: 3);
        var all = Record<SwordAllPartsList>("records/sword/SwordAllParts.record.json");
        foreach (var list in new[] { all.LowerParts!, all.MiddleParts!, all.UpperParts!, Diamonds })
        {
            // AddItem is given an index into the list, so this marks every part of the four lists
            // as owned before two of them are narrowed below.
            for (var i = 0; i < list.ItemsCount; i++)
            {
                list.AddItem(i);
            }
        }

        // Only two guards owned, fewer than the tray holds.
        all.UpperParts!.ClearItems();
        all.UpperParts.AddItem(2);
        all.UpperParts.AddItem(0);
        Middles.ClearItems();
        // Several tests below count on exactly these four grips lying on the first tray.
        foreach (var i in new[] { 0, 1, 2, 3 })
        {
            Middles.AddItem(i);
        }

        // The assembly comes first because it is loaded by index 0; Level11 is listed because the
        // full play-through ends by opening it.
        t.Engine.Scenes.SetBuildList(new[]
        {
            new BuildEntry("SwordAssembly", "scenes/SwordAssembly.scene.json"),
            new BuildEntry("Level11", "scenes/Level11.scene.json"),
        });

        // The catalogue puts the assembly on the way to the first sword level.
        Assert.Equal("SwordAssembly", Record<EzSceneData>("records/EzSceneData.record.json").SceneBefore("Level11"));
        t.Engine.Scenes.LoadSceneImmediate(0);

        // The grips fall onto their tray and come to rest.
        t.StepSeconds(2f);
    }

    public void Dispose() => t.Dispose();

    private SwordPartList Diamonds => Record<SwordPartList>("records/sword/SwordDiamondParts.record.json");

    private SwordPartList Middles => Record<SwordAllPartsList>("records/sword/SwordAllParts.record.json").MiddleParts!;

    /// <summary>
    /// The constructor changes records through this and tests read them through it again, so the
    /// set-up relies on repeated loads of a path giving the same record object.
    /// </summary>
    private T Record<T>(string path) where T : AssetRecord => t.Engine.Content.LoadRecord<T>(path);

    private static AssembleMiniGameController Game => SwordRange.Get("Assembly").GetComponent<AssembleMiniGameController>()!;

    private static Button Next => Game.m_NextButton!;

    /// <summary>
    /// Reads the holder's direct children in child order, so a part that has moved to the sword no
    /// longer counts as being on the tray.
    /// </summary>
    private static List<SwordPartData> OnTray(AssembleMiniGameController.PartsTray tray) =>
        Enumerable.Range(0, tray.partsHolder!.ChildCount)
            .Select(i => tray.partsHolder.GetChild(i).GetComponent<SwordPartData>()!)
            .ToList();

    /// <summary>
    /// The number of names is the number of installed parts: one for the pommel at the start, four
    /// for a finished sword.
    /// </summary>
    private static List<string> Preview() =>
        Enumerable.Range(0, SwordRange.Get("Preview").Transform.ChildCount)
            .Select(i => SwordRange.Get("Preview").Transform.GetChild(i).SceneObject.Name)
            .ToList();

    /// <summary>A finger tap on the part's model, as a player makes it.</summary>
    private void Tap(SwordPartData part)
    {
        // The part's world position is projected to the screen and its depth dropped. Press and
        // release each get a frame of their own, so that the input layer sees both.
        var point = Camera.Main!.WorldToScreenPoint(part.Transform.Position);
        t.Engine.Input.Press(new Vector2(point.X, point.Y));
        t.Step();
        t.Engine.Input.Release();
        t.Step();
    }

    private void Press(Button button)
    {
        // Touches the screen at the button's centre instead of calling its handler. Whether the
        // button is active is not checked here, so the game itself decides what a press does.
        var centre = button.SceneObject.RectTransform!.ScreenRect.Center;
        t.Engine.Input.Press(centre);
        t.Step();
        t.Engine.Input.Release();
        t.Step();
    }

    [Fact]
    public void TheGripsTrayShowsEachOwnedGripOnceAndAPommelFromTheOwnedOnesStandsAlone()
    {
        var grips = OnTray(Game.m_SwordMiddlesTray);
        Assert.Equal(4, grips.Count);
        // Both ID lists are sorted, so the order on the tray is free, but a missing, foreign or
        // repeated grip fails.
        Assert.Equal(Middles.BoughtItems.Select(p => p.ID).Order(), grips.Select(p => p.swordSinglePart!.ID).Order());
        Assert.All(grips, g => Assert.True(g.canSelect));
        Assert.All(grips, g => Assert.InRange(MathF.Abs(g.Transform.LocalPosition.X), 0f, Game.m_SwordMiddlesTray.instantiateRadius));
        // The pommel is in place without a tap, so the lower slot and one preview piece are filled
        // while the button still waits for a grip.
        Assert.Equal(Slot.Lower, Game.m_LowerSinglePart!.partPosition);
        Assert.Single(Preview());
        Assert.False(Next.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PartsFallOntoTheTrayAndSettleThereApartAndEachCanBePicked()
    {
        var tray = Game.m_SwordMiddlesTray;
        // With the two seconds from the constructor the grips have had five in all, or 300 frames.
        t.StepSeconds(3f);
        var parts = OnTray(tray);
        Assert.Equal(4, parts.Count);
        // The lowest point of each part is measured against this height; up to 0.02 below or 0.05
        // above still counts as lying on the board.
        var boardTop = SwordRange.Get("Assembly/Grips Tray/Board").GetComponent<BoxCollider>()!.Bounds.Max.Y;
        var boxes = new List<Bounds>();
        foreach (var part in parts)
        {
            var settle = part.GetComponent<TrayPart>()!;
            Assert.True(settle.Settled, $"{part.SceneObject.Name} settled");
            Assert.True(part.GetComponent<Rigidbody>()!.IsKinematic, "a settled part rides with its tray");
            var bounds = part.GetComponent<BoxCollider>()!.Bounds;

            // On the board, not floating over it, sunk into it or lying on the rim.
            Assert.InRange(bounds.Min.Y, boardTop - 0.02f, boardTop + 0.05f);
            // Local X and Y span the tray's surface and local Z rises from it, so these two checks
            // keep the part in a square reaching instantiateRadius to each side of the centre.
            Assert.InRange(MathF.Abs(part.Transform.LocalPosition.X), 0f, tray.instantiateRadius);
            Assert.InRange(MathF.Abs(part.Transform.LocalPosition.Y), 0f, tray.instantiateRadius);
            // Each part is compared with those before it, so four parts give all six pairs.
            Assert.DoesNotContain(boxes, b => Overlap(b, bounds));
            boxes.Add(bounds);
        }

        // A still part stays where it lay.
        var before = parts.Select(p => p.Transform.Position).ToList();
        t.StepSeconds(1f);
        Assert.All(parts.Zip(before), x => Assert.True(Vector3.Distance(x.First.Transform.Position, x.Second) < 1e-4f));

        // Knocked through the board, a part falls onto the tray again from its spot and settles there.
        var knocked = parts[0].GetComponent<TrayPart>()!;
        // A settled part is kinematic and rides with its tray, so it is dropped first; the move of
        // three units then puts it beneath the board.
        knocked.Drop();
        t.Step();
        knocked.Transform.Position += new Vector3(0f, -3f, 0f);
        t.StepSeconds(3f);
        Assert.True(knocked.Settled);
        Assert.InRange(parts[0].GetComponent<BoxCollider>()!.Bounds.Min.Y, boardTop - 0.02f, boardTop + 0.05f);

        // Each is picked by a tap on it, through the input layer.
        foreach (var part in parts)
        {
            var id = part.swordSinglePart!.ID;
            Tap(part);
            Assert.Equal(id, Game.m_MiddleSinglePart!.ID);
            // From the second pick on, the grip chosen before goes back to the tray, so things get
            // time to come to rest before the next tap.
            t.StepSeconds(2f);
        }
    }

    [Fact]
    public void ATrayWithNothingToLandOnKeepsItsPartsWaitingAtTheirSpotsWithAWarning()
    {
        // The tray of a new stage, its board and rim gone: the parts would fall for ever.
        var tray = Game.m_SwordUpperTray;
        // Parts carry a TrayPart beside their collider and keep it enabled; only the tray's own
        // colliders go. The guards' tray is still inactive at this stage, so inactive objects have
        // to be searched too.
        foreach (var collider in tray.plate!.SceneObject.GetComponentsInChildren<BoxCollider>(true).Where(c => c.GetComponent<TrayPart>() is null))
        {
            collider.Enabled = false;
        }

        Tap(OnTray(Game.m_SwordMiddlesTray)[0]);
        Press(Next);
        // The delay and the slide bring the tray in; twelve seconds more leave the parts time to
        // fall and be held in the end.
        t.StepSeconds(Game.m_TrayEnterDelay + Game.m_TraySwitchDuration + 12f);
        var parts = OnTray(tray);
        Assert.Equal(2, parts.Count);
        // Settled is true here although nothing bears the parts, so the height check that follows
        // is what tells waiting parts from fallen ones.
        Assert.All(parts, p => Assert.True(p.GetComponent<TrayPart>()!.Settled));
        Assert.All(parts, p => Assert.True(p.Transform.LocalPosition.Z > 0f, "waits above the tray"));
        Assert.Contains(t.Log.Warnings, w => w.Contains("finds nothing to lie on", StringComparison.Ordinal));
    }

    /// <summary>
    /// Looks from above, at X and Z only, so stacked boxes count as overlapping. Boxes that merely
    /// touch do not: for X spans 0 to 1 and 1 to 2, the test 1 &lt; 1 is false.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    [Fact]
    public void ATrayHoldingFewerThanTheOwnedPartsShowsADistinctRandomFew()
    {
        var holder = Game.m_SwordMiddlesTray.partsHolder!;
        // Going from the last child down keeps the remaining indexes valid. Each child is
        // unparented as well as destroyed, so the holder is empty before the tray is filled again.
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            var child = holder.GetChild(i).SceneObject;
            child.Transform.SetParent(null);
            EngineObject.Destroy(child);
        }

        // Four grips are owned but only two fit, so starting again has to make a choice.
        Game.m_SwordMiddlesTray.maxPartCount = 2;
        Game.StartMiniGame();
        var ids = OnTray(Game.m_SwordMiddlesTray).Select(p => p.swordSinglePart!.ID).ToList();
        // Which two appear is random, so the checks ask for count, difference and ownership
        // instead of fixed IDs.
        Assert.Equal(2, ids.Count);
        Assert.Equal(2, ids.Distinct().Count());
        Assert.All(ids, id => Assert.Contains(id, Middles.BoughtItems.Select(p => p.ID)));
    }

    [Fact]
    public void ATouchedGripIsInstalledAndASecondGripSendsTheFirstBackToTheTray()
    {
        var guard = Game.m_SwordUpperTray.plate!.SceneObject;
        // The guards' tray stays switched off while a grip is being chosen.
        Assert.False(guard.ActiveSelf);
        var first = OnTray(Game.m_SwordMiddlesTray)[0];
        var firstId = first.swordSinglePart!.ID;
        Tap(first);
        Assert.Equal(firstId, Game.m_MiddleSinglePart!.ID);
        // The tapped grip has left the tray for the sword, so three of four remain and the preview
        // holds pommel and grip.
        Assert.Equal(3, OnTray(Game.m_SwordMiddlesTray).Count);
        Assert.Equal(2, Preview().Count);
        Assert.True(Next.SceneObject.ActiveSelf);
        // The arrow shows while further stages follow; once the diamond is in, the play-through
        // expects the play icon instead.
        Assert.Equal("images/arrow.png", Game.m_ButtonIcon!.SpriteFile);

        var second = OnTray(Game.m_SwordMiddlesTray).First(p => p.swordSinglePart!.ID != firstId);
        Tap(second);
        Assert.Equal(second.swordSinglePart!.ID, Game.m_MiddleSinglePart!.ID);
        var ids = OnTray(Game.m_SwordMiddlesTray).Select(p => p.swordSinglePart!.ID).ToList();
        // One grip left as the other came back, so the tray still holds three and the preview two.
        Assert.Equal(3, ids.Count);
        Assert.Contains(firstId, ids);
        Assert.Equal(2, Preview().Count);
    }

    [Fact]
    public void TouchingAGuardBeforeAnyGripDoesNothing()
    {
        // A guard is put on the grips' tray by hand and made selectable, and Press is called
        // directly, so only the order of the stages can turn it down.
        var stray = EngineObject.Instantiate(Record<SwordSinglePart>("records/sword/parts/Upper1.record.json").partTemplate!, Game.m_SwordMiddlesTray.partsHolder);
        var data = stray.GetComponent<SwordPartData>()!;
        data.canSelect = true;
        data.swordSinglePart = Record<SwordSinglePart>("records/sword/parts/Upper1.record.json");
        data.Press();
        t.Step();
        Assert.Null(Game.m_UpperSinglePart);
        Assert.Single(Preview());
        Assert.False(Next.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheButtonAdvancesOneStageAPressHidesThenTheStartLookSavesAllFourShowsTheSwordOffAndOnlyThenLoadsTheNextLevel()
    {
        // Kept from before the change, because the guards' tray must end at this same place.
        var gripsPlace = Game.m_SwordMiddlesTray.plate!.Position;
        Tap(OnTray(Game.m_SwordMiddlesTray)[1]);
        Assert.True(Next.SceneObject.ActiveInHierarchy, "next shown");
        Press(Next);
        // A second press straight after the first must not skip a stage: the state is still
        // SelectUpper afterwards.
        Press(Next);
        Assert.Equal(AssembleMiniGameController.MiniGameState.SelectUpper, Game.m_State);
        t.StepSeconds(Game.m_ButtonDeactivationDelay);
        Assert.False(Next.SceneObject.ActiveSelf);

        // The guards slide in to where the grips lay; the grips slide out and switch off.
        t.StepSeconds(Game.m_TrayEnterDelay + Game.m_TraySwitchDuration + 0.1f);
        Assert.False(Game.m_SwordMiddlesTray.plate!.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(gripsPlace, Game.m_SwordUpperTray.plate!.SceneObject.Transform.Position) < 1e-3f);
        Assert.Equal(2, OnTray(Game.m_SwordUpperTray).Count);
        // The guards get two seconds to come to rest before one is tapped.
        t.StepSeconds(2f);

        Tap(OnTray(Game.m_SwordUpperTray)[0]);
        Assert.Equal(3, Preview().Count);
        Press(Next);
        // Covers the change to the diamonds' tray and two seconds for settling. The button stays
        // hidden because nothing has been picked in this stage yet.
        t.StepSeconds(Game.m_TrayEnterDelay + Game.m_TraySwitchDuration + 2f);
        Assert.False(Next.SceneObject.ActiveSelf);

        // The diamond completes the sword: the blade grows out of it in its halo.
        var blade = SwordRange.Get("Showcase/Spin/Turntable/Blade Point/Blade Swell/Blade Grow");
        // The blade's Y scale goes from 0 here to 1, to three decimals, within a second of the
        // diamond's tap.
        Assert.Equal(0f, blade.Transform.LocalScale.Y);
        var diamond = OnTray(Game.m_SwordDiamondsTray)[0];
        // Taken before the tap so that the blade's halo can be compared by reference: it must be
        // the very same material object.
        var halo = diamond.HaloMaterial;
        Tap(diamond);
        Assert.Equal(4, Preview().Count);
        Assert.Same(halo, Game.m_BladeHalo!.SharedMaterial);
        Assert.Equal("images/play.png", Game.m_ButtonIcon!.SpriteFile);
        t.StepSeconds(1f);
        Assert.Equal(1f, blade.Transform.LocalScale.Y, 3);

        // Start: the choice is saved at once, the sword is shown off (it rises), and only then the next level opens.
        var showcase = SwordRange.Get("Showcase").Transform;
        var rest = showcase.Position;
        Press(Next);
        // Only the two frames of the press have run by now. The keys stand in the order lower,
        // middle, upper, diamond, which the expected array below must match.
        var chosen = new[] { SwordAssembly.LowerKey, SwordAssembly.MiddleKey, SwordAssembly.UpperKey, SwordAssembly.DiamondKey }
            .Select(k => Preferences.GetString(k)).ToArray();
        Assert.Equal(new[] { Game.m_LowerSinglePart!.ID, Game.m_MiddleSinglePart!.ID, Game.m_UpperSinglePart!.ID, Game.m_DiamondPart!.ID }, chosen);
        Assert.StartsWith("lower_", chosen[0]);
        Assert.StartsWith("diamond_", chosen[3]);
        // Partway through the show the assembly must still be the active scene, with the sword
        // more than 0.1 above its resting height.
        t.StepSeconds(0.7f);
        Assert.Equal("SwordAssembly", t.Engine.Scenes.ActiveScene.Name);
        Assert.True(showcase.Position.Y > rest.Y + 0.1f, "the sword rises as it is shown off");
        // An extra press during the show must not disturb it; the next level then has at most 600
        // frames, ten seconds, to open.
        Press(Next);
        t.StepUntil(() => t.Engine.Scenes.ActiveScene.Name != "SwordAssembly", 600);
        Assert.Equal("Level11", t.Engine.Scenes.ActiveScene.Name);
        Assert.Empty(t.Log.Errors);
    }
}

/// <summary>The autoplay bot passes through the sword workshop on its way to the first sword level.</summary>
public sealed class AssembleMiniGameBotTests
{
    [Fact]
    public void TheBotTouchesAPartOnEachTrayPressesTheButtonAndReportsTheFourPartsWithTheLevelTheyArmed()
    {
        using var t = new TestEngine(RepoPaths.Content);
        var catalogue = t.Engine.Content.LoadRecord<EzSceneData>("records/EzSceneData.record.json");
        var entry = catalogue.betweenLevels[0];
        // Levels count from 1 while the list counts from 0: a name at index 10 is level 11, and
        // the level before it is found at index level - 2, here 9.
        var level = catalogue.levelNames.IndexOf(entry.beforeLevel) + 1;

        // The level before it is left as a won level is: on to the workshop.
        Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, level - 1);
        t.Engine.Scenes.LoadSceneImmediate(0);
        // Half a second is allowed for the saved level to become the active scene after scene 0 is
        // loaded.
        t.Step(30);
        Assert.Equal(catalogue.levelNames[level - 2], t.Engine.Scenes.ActiveScene.Name);
        UiManager.instance!.LoadNextLevel();
        t.StepUntil(() => t.Engine.Scenes.ActiveScene.Name == entry.scene, 300);
        // The same level is passed twice, and the report is expected to hold a single run.
        var bot = new Tetherfall.App.Autoplay.AutoplayBot(t.Engine, level, level, seed: 11);
        // At 60 frames a second this allows 10,800 frames, three minutes of play. Running out
        // raises nothing here; the checks on the report below fail instead.
        for (var frame = 0; frame < 60 * 60 * 3 && !bot.Done; frame++)
        {
            t.Step();
            bot.AfterFrame();
        }

        var run = Assert.Single(bot.Report.Levels);
        Assert.Equal(level, run.Level);
        Assert.True(run.Won, bot.Report.ToJson());
        // Read in the order lower, middle, upper, diamond, as the report's list is compared item
        // by item.
        var chosen = new[] { SwordAssembly.LowerKey, SwordAssembly.MiddleKey, SwordAssembly.UpperKey, SwordAssembly.DiamondKey }
            .Select(k => Preferences.GetString(k)).ToList();
        Assert.Equal(chosen, run.SwordParts);
        Assert.Contains("\"swordParts\"", bot.Report.ToJson());
    }
}

/// <summary>The assembly as the first scene of a run (the saved level is the assembly).</summary>
public sealed class AssembleMiniGameStartTests
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void ThePlayersSoundSwitchHoldsWhenTheGameOpensOnTheAssembly(int saved, float heard)
    {
        using var t = new TestEngine(RepoPaths.Content);
        Preferences.SetInt(Utility.SoundKey, saved);
        // The volume starts at the opposite of what is expected, so the test passes only if
        // opening the scene sets it: with 0 saved it starts at 1 and must end at 0.
        GlobalAudio.Volume = 1f - heard;
        t.Engine.Scenes.SetBuildList(new[] { new BuildEntry("SwordAssembly", "scenes/SwordAssembly.scene.json") });
        t.Engine.Scenes.LoadSceneImmediate(0);
        t.Step(2);
        Assert.Equal(heard, GlobalAudio.Volume);
    }
}

/// <summary>What a designer may get wrong in the assembly's settings is said where it is written.</summary>
public sealed class AssembleMiniGameContentTests
{
    [Theory]
    [InlineData("m_SwordUpperTray", "maxPartCount", 0, "at least one part")]
    [InlineData("m_SwordDiamondsTray", "instantiateRadius", 0, "needs a size")]
    [InlineData(null, "m_DropHeight", -1, "must not be negative")]
    [InlineData(null, "m_FinishMaxSeconds", -2, "must not be negative")]
    public void ATrayWithNoRoomOrANegativeTimeIsAContentErrorAtItsField(string? tray, string field, double value, string says)
    {
        using var content = TempContent.CopyOfGameContent();
        var file = content.PathOf("scenes/SwordAssembly.scene.json");
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        var objects = scene["objects"]!.AsArray();
        // The object's index is kept along with it, because the expected JSON path names it.
        var at = objects.Select((o, i) => (o, i)).First(x => (string?)x.o!["name"] == "Assembly");
        var controller = at.o!["components"]![0]!;
        // Without a tray name the field belongs to the controller itself, otherwise to the named
        // tray inside it.
        var owner = tray is null ? controller : controller[tray]!;
        owner[field] = value;
        File.WriteAllText(file, scene.ToJsonString());

        // No scene is opened, so the wrong value has to be found by validation alone.
        using var engine = new Engine(new EngineOptions { ContentRoot = content.Root, Headless = true, ReadBuildList = false });
        // Exactly one error may come from this scene file; errors in other files are not counted.
        var error = Assert.Single(engine.Content.ValidateAll(), e => e.File.EndsWith("SwordAssembly.scene.json", StringComparison.Ordinal));
        Assert.Contains(says, error.Message);
        // For an object at index 4, the first row gives
        // $.objects[4].components[0].m_SwordUpperTray.maxPartCount, while a row without a tray
        // puts the field straight after the component.
        var path = tray is null ? $".{field}" : $".{tray}.{field}";
        Assert.Equal($"$.objects[{at.i}].components[0]{path}", error.JsonPath);
    }
}
