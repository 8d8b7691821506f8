/*
 * Opens the shop with a tap in the constructor, so each test starts on the open shop with a fresh
 * LevelRig. The tests then change tabs or window size and inspect the stand: the model under the
 * turntable, the separate rope object, and the camera whose picture a CameraView shows. Taps need
 * engine time to take effect, which is why OpenTab steps half a second before anything is read.
 * The screen is paused throughout, so the movement checked here has to run without game time.
 */
using System.Numerics;
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Flow;
using UI.Shop;
using Xunit;

namespace Tetherfall.Tests.Shop;

/// <summary>The stand of the real first level's shop, opened and used through the input layer on the paused start screen.</summary>
public sealed class ShopStandTests : IDisposable
{
    /// <summary>
    /// The layer number expected on the shown gun; the stand's camera must draw it and the main
    /// camera must not.
    /// </summary>
    private const int StandLayer = 5;
    private readonly LevelRig rig = new();

    public ShopStandTests()
    {
        rig.Tap("UiManager/StartPanel/Items/ShopButton");
        rig.T.StepSeconds(0.8f);
        Assert.True(rig.Ui.ShopOpen);
    }

    public void Dispose() => rig.Dispose();

    private ShopManager Shop => rig.Ui.shopManager!;

    private static SceneObject Turntable => LevelRig.Get("UiManager/ShopPanel/Stand/Turntable");

    private void OpenTab(string tab)
    {
        rig.Tap("UiManager/ShopPanel/Column/Tabs/" + tab);
        rig.T.StepSeconds(0.5f);
    }

    /// <summary>What turns on the stand: the one live model under the turntable, if any.</summary>
    private SceneObject? Shown()
    {
        // Looks at direct children that are themselves active. Two or more fail the test, and none
        // gives null, as on the ropes tab.
        var live = Enumerable.Range(0, Turntable.Transform.ChildCount)
            .Select(i => Turntable.Transform.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf)
            .ToList();
        Assert.True(live.Count <= 1, $"{live.Count} models on the stand at once");
        return live.SingleOrDefault();
    }

    [Fact]
    public void TheStandShowsTheOpenTabsItemAndSwapsItWhenTheSelectionChanges()
    {
        var guns = Shop.gunList!;
        var gun = Shown()!;
        // Compares by prefix, so the shown object may carry a suffix after the item's own name.
        Assert.StartsWith(guns.GetItem(guns.GetCurrentItemIndex())!.Shop3DItem!.Name, gun.Name, StringComparison.Ordinal);
        Assert.False(Shop.ropeObject!.ActiveSelf);

        // Only the stand's camera draws it, and nothing on it can be struck.
        Assert.All(gun.GetComponentsInChildren<Transform>(true), t => Assert.Equal(StandLayer, t.SceneObject.Layer));
        Assert.All(gun.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        Assert.False(Camera.Main!.DrawsLayer(StandLayer));

        // The same gun again keeps its model; another owned one replaces it in the same frame.
        rig.Tap("UiManager/ShopPanel/Column/Pages/Guns/Grid/Item0");
        Assert.Same(gun, Shown());
        // The gun has to be owned before the tap, or the tap would not be a choice between owned
        // guns.
        guns.AddItem(3);
        rig.Tap("UiManager/ShopPanel/Column/Pages/Guns/Grid/Item3");
        Assert.Equal(3, guns.GetCurrentItemIndex());
        Assert.StartsWith(guns.GetItem(3)!.Shop3DItem!.Name, Shown()!.Name, StringComparison.Ordinal);

        // The ropes tab hangs the selected rope, in its look, and takes the gun away.
        OpenTab("RopesTab");
        Assert.Null(Shown());
        var ropes = Shop.ropeList!;
        Assert.True(Shop.ropeObject!.ActiveInHierarchy);
        Assert.Same(ropes.GetItem(ropes.GetCurrentItemIndex()), Shop.ropeModel!.SharedMaterial);
        Assert.Same(ropes.GetItem(ropes.GetCurrentItemIndex()), Shop.ropeModelCenter!.SharedMaterial);

        // A sword-part tab puts its list's part on the stand and hides the rope.
        OpenTab("UpperTab");
        var parts = rig.T.Engine.Content.LoadRecord<SwordPartList>("records/sword/SwordUpperParts.record.json");
        Assert.StartsWith(parts.GetItem(parts.GetCurrentItemIndex())!.shopItem3D!.Name, Shown()!.Name, StringComparison.Ordinal);
        Assert.False(Shop.ropeObject!.ActiveSelf);
        Assert.Empty(rig.T.Log.Errors);
    }

    [Fact]
    public void TheModelTurnsOnThePausedScreenAndIsScaledToTheStand()
    {
        Assert.Equal(0f, rig.T.Engine.Time.TimeScale);
        var before = Turntable.Transform.Rotation;
        rig.T.StepSeconds(1f);
        // The dot product of two unit rotations is the cosine of half the angle between them. Abs
        // treats q and -q as the same rotation, and Clamp keeps rounding from pushing Acos outside
        // its domain. A 45 degree turn gives a dot of about 0.924, Acos gives 22.5 degrees, and
        // doubling gives 45.
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, Turntable.Transform.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 30f, 60f);

        // The longest side of the shown gun is the stand's model size, whatever the gun's own size.
        var gun = Shown()!;
        // Bounds are boxes along the world axes, so a turned model would measure larger or smaller
        // than its true sides. The turntable is squared up before measuring.
        Turntable.Transform.Rotation = Quaternion.Identity;
        // Merges the boxes of the renderers into one by taking the lowest and highest corners.
        // Aggregate throws on an empty sequence, so a model without renderers fails here.
        var size = gun.GetComponentsInChildren<MeshRenderer>(true)
            .Select(r => r.Bounds)
            .Aggregate((a, b) => Tetherfall.Platform.Geometry.Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)));
        Assert.Equal(Shop.modelSize, MathF.Max(size.Size.X, MathF.Max(size.Size.Y, size.Size.Z)), 2);
    }

    private static Rect ScreenRectOf(string path) => LevelRig.Get("UiManager/ShopPanel/Column/" + path).RectTransform!.ScreenRect;

    /// <summary>
    /// Strict comparisons let rectangles share an edge: spans 0 to 100 and 100 to 200 do not
    /// overlap, because 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    [Fact]
    public void TheStandsCameraDrawsIntoAPictureTheSizeOfItsViewAsTheWindowChanges()
    {
        var view = LevelRig.Get("UiManager/ShopPanel/Column/StandFrame/View").GetComponent<CameraView>()!;
        var camera = LevelRig.Get("UiManager/ShopPanel/Stand/Camera").GetComponent<Camera>()!;
        Assert.Same(view.Picture, camera.targetTexture);
        Assert.NotSame(camera, Camera.Main);
        Assert.True(camera.DrawsLayer(StandLayer));
        Assert.False(camera.DrawsLayer(0));

        // Covers tall, nearly square and wide windows; one step after each change must be enough
        // for layout and picture to follow.
        foreach (var (w, h) in new[] { (720, 1280), (1080, 1920), (1280, 1024), (1600, 700), (540, 1260) })
        {
            Screen.Width = w;
            Screen.Height = h;
            rig.T.Step();
            var rect = view.RectTransform!.ScreenRect;
            Assert.True(rect.Width > 100 && rect.Height > 50, $"{w}x{h}: the view is {rect.Width}x{rect.Height}");
            // Fractions round up, so a view 300.2 wide needs a picture 301 wide. That rounding is
            // also why the aspect check below allows one percent.
            Assert.Equal(((int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height)), (view.Picture!.Width, view.Picture.Height));
            Assert.InRange(camera.Aspect / (rect.Width / rect.Height), 0.99f, 1.01f);

            // The whole shop stays on screen with nothing over anything else: tabs, stand, grid, buttons.
            var screen = new Rect(0, 0, w, h);
            var parts = new[] { "Tabs/UpperTab", "StandFrame", "Pages/Guns/Grid/Item0", "Pages/Guns/Grid/Item13", "Pages/Guns/UnlockButton" }.Select(ScreenRectOf).ToArray();
            Assert.All(parts, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.Max.X <= w && r.Max.Y <= h, $"{w}x{h}: {r} is off the screen {screen}"));
            // Compares neighbours in the array, so the order of the paths above decides which
            // pairs are checked.
            for (var i = 0; i + 1 < parts.Length; i++)
            {
                Assert.False(Overlap(parts[i], parts[i + 1]), $"{w}x{h}: {parts[i]} overlaps {parts[i + 1]}");
            }
        }
    }

    [Fact]
    public void TheRopeSwaysWhileShownAndHoldsStillWhileHidden()
    {
        OpenTab("RopesTab");
        var rope = Shop.ropeObject!;
        var tube = rope.GetComponentInChildren<RopeTube>()!;
        var tip = LevelRig.Get("UiManager/ShopPanel/Stand/Rope/Point5").Transform;
        // Copies the vertices, so the later comparison still works if the tube rewrites its mesh
        // in place.
        var shape = tube.Mesh!.Vertices.ToArray();
        var at = tip.LocalPosition;
        rig.T.StepSeconds(0.4f);
        Assert.True(Vector3.Distance(at, tip.LocalPosition) > 0.01f, "the rope's end did not move");
        Assert.NotEqual(shape, tube.Mesh!.Vertices);

        OpenTab("GunsTab");
        Assert.False(rope.ActiveSelf);
        // Taken again after the rope is hidden, because it kept swaying while the tab was
        // changing.
        at = tip.LocalPosition;
        rig.T.StepSeconds(0.5f);
        Assert.Equal(at, tip.LocalPosition);

        OpenTab("RopesTab");
        rig.T.StepSeconds(0.3f);
        Assert.NotEqual(at, tip.LocalPosition);
    }
}
