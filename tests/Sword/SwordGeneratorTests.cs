/*
 * Loads the sword range scene and checks which part models stand under the hilt, given what the
 * preferences and part lists held before the load. Each test makes a SwordRange, whose beforeLoad
 * callback is the place to change saved keys or owned parts, because the sword is already built
 * when the constructor returns. AssertBuilt then follows the chain of holders from hilt to blade
 * root. The lookups search the live scene by path, so a range must exist before they are used.
 */
using System.Numerics;
using Data;
using Slicing;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>The sword of a sword level dressed in the saved parts.</summary>
public sealed class SwordGeneratorTests
{
    private const string Rig = "Player/Sword Rig";

    private static T Record<T>(TestEngine t, string path) where T : AssetRecord => t.Engine.Content.LoadRecord<T>(path);

    private static SceneObject Hilt => SwordRange.Get(Rig + "/Arm/Hilt");

    /// <summary>
    /// Looks at the hilt's direct children, and Single throws when no model or more than one has
    /// the name, so the lookup is itself a check.
    /// </summary>
    private static SceneObject Model(string name) =>
        Enumerable.Range(0, Hilt.Transform.ChildCount).Select(i => Hilt.Transform.GetChild(i).SceneObject).Single(o => o.Name == name);

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not at {expected}");

    /// <summary>Asserts the hilt is built on the grip's holders and the blade starts at the guard's laser holder.</summary>
    private static void AssertBuilt(string middle, string lower, string upper)
    {
        // The three models named below account for all the children, so the diamond adds no model
        // here; it shows in the blade's material and particle colours instead.
        Assert.Equal(3, Hilt.Transform.ChildCount);
        var grip = Model(middle);
        Near(Hilt.Transform.Position, grip.Transform.Position);
        // Positions chain outwards: the lower part and the guard hang on the grip's holders, and
        // the blade root on the guard's. Swapping the grip therefore moves the guard and the blade
        // with it.
        Near(grip.Transform.Find("Lower_Holder")!.Position, Model(lower).Transform.Position);
        var guard = Model(upper);
        Near(grip.Transform.Find("Upper_Holder")!.Position, guard.Transform.Position);
        Near(guard.Transform.Find("Laser_Holder")!.Position, SwordRange.Get(Rig + "/Arm/Blade Root").Transform.Position);
        Assert.All(Hilt.GetComponentsInChildren<Tetherfall.Platform.Physics.Collider>(true), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void AFreshInstallSavesTheFirstOwnedPartsAndBuildsTheSwordFromThem()
    {
        using var range = new SwordRange();
        Assert.Equal("diamond_azure", Preferences.GetString(SwordAssembly.DiamondKey));
        Assert.Equal("upper_cross", Preferences.GetString(SwordAssembly.UpperKey));
        Assert.Equal("middle_leather", Preferences.GetString(SwordAssembly.MiddleKey));
        Assert.Equal("lower_knob", Preferences.GetString(SwordAssembly.LowerKey));
        AssertBuilt("Middle Leather", "Lower Knob", "Upper Cross");
        // Finding no saved keys at all counts as a fresh install and not as damage, so the
        // defaults are written without a warning.
        Assert.Empty(range.T.Log.Warnings);
        Assert.Empty(range.T.Log.Errors);
    }

    [Fact]
    public void OwnedSavedPartsAreBuiltAndTheBladeTakesTheDiamondsHaloAndColours()
    {
        using var range = new SwordRange(beforeLoad: t =>
        {
            // The indices must be owned before the scene loads, or the choice saved below would be
            // refused and replaced by the defaults.
            var all = Record<SwordAllPartsList>(t, "records/sword/SwordAllParts.record.json");
            all.MiddleParts!.AddItem(2);
            all.UpperParts!.AddItem(3);
            all.LowerParts!.AddItem(1);
            Record<SwordPartList>(t, "records/sword/SwordDiamondParts.record.json").AddItem(1);
            SwordAssembly.Save(
                Record<SwordSinglePart>(t, "records/sword/parts/Diamond1.record.json"),
                Record<SwordSinglePart>(t, "records/sword/parts/Upper3.record.json"),
                Record<SwordSinglePart>(t, "records/sword/parts/Middle2.record.json"),
                Record<SwordSinglePart>(t, "records/sword/parts/Lower1.record.json"));
        });

        AssertBuilt("Middle Crimson", "Lower Cube", "Upper Horns");
        var ruby = Record<SwordSinglePart>(range.T, "records/sword/parts/Diamond1.record.json").PartData!;
        // Compares by reference: the blade has to share the diamond's material instance, and an
        // equal copy would fail.
        Assert.Same(ruby.HaloMaterial, SwordRange.Get(Rig + "/Arm/Blade Root/Blade").GetComponent<MeshRenderer>()!.SharedMaterial);
        var glow = SwordRange.Get(Rig + "/Arm/Blade Root/Glow").GetComponent<ParticleSystem>()!;
        var trail = SwordRange.Get(Rig + "/Arm/Blade Root/Trail").GetComponent<ParticleSystem>()!;
        Assert.Equal(ruby.Laser!.GlowColor.startColor.color, glow.StartColor.color);
        Assert.Equal(ruby.Laser.TrailColor.startColor.color, trail.StartColor.color);
        Assert.True(trail.ColorOverLifetimeEnabled);
        Assert.Empty(range.T.Log.Warnings);
    }

    [Fact]
    public void ADamagedSaveFallsBackToTheDefaultsWithWarningsWritesNothingAndTheLevelPlaysOn()
    {
        using var range = new SwordRange(beforeLoad: _ =>
        {
            // Middle2 is in the catalogue but not owned; the lower and upper keys are missing.
            Preferences.SetString(SwordAssembly.DiamondKey, "no such gem");
            Preferences.SetString(SwordAssembly.MiddleKey, "middle_crimson");
        });

        AssertBuilt("Middle Leather", "Lower Knob", "Upper Cross");
        // One warning for each slot: an unknown diamond, a middle part that is not owned, and the
        // missing upper and lower keys.
        Assert.Equal(4, range.T.Log.Warnings.Count(w => w.StartsWith("Sword part ", StringComparison.Ordinal)));
        // The fallback lasts for this load alone. Missing keys stay missing and the bad diamond
        // value stays as it was.
        Assert.False(Preferences.HasKey(SwordAssembly.UpperKey));
        Assert.False(Preferences.HasKey(SwordAssembly.LowerKey));
        Assert.Equal("no such gem", Preferences.GetString(SwordAssembly.DiamondKey));
        range.T.Step(30);
        Assert.Empty(range.T.Log.Errors);
    }
}
