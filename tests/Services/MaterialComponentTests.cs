/*
 * Checks how MaterialSetter fills or cuts a renderer's material slots and how MaterialOffseter
 * scrolls a texture over time. Four materials named M0 to M3 form a palette. Renderers start with
 * M3 in every slot, so after a call the slot names read as a string show which slots were
 * replaced. Both components are also driven through the actions they add to a list, hooked to
 * events as game content would do it.
 */
using System.Numerics;
using GamePlay;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.MaterialUtilities;

namespace Tetherfall.Tests.Services;

public sealed class MaterialComponentTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Material[] palette = new Material[4];

    public MaterialComponentTests()
    {
        for (var i = 0; i < palette.Length; i++)
        {
            palette[i] = Material.Create(new Color(i / 4f, 0f, 0f));
            palette[i].Name = "M" + i;
        }
    }

    public void Dispose() => engine.Dispose();

    private MeshRenderer Renderer(int slots)
    {
        var renderer = new SceneObject("Surface").AddComponent<MeshRenderer>();
        for (var i = 0; i < slots; i++)
        {
            // M3 marks a slot that has not been touched, so tests that look for changes give other
            // materials.
            renderer.materials.Add(palette[3]);
        }

        return renderer;
    }

    private static string Slots(Renderer r) => string.Join(" ", r.SharedMaterials.Select(m => m.Name));

    // slots on the renderer, materials given (by palette index), extend the last one, resulting slots
    [Theory]
    [InlineData(3, new[] { 0 }, true, "M0 M0 M0")]
    [InlineData(3, new[] { 0 }, false, "M0")]
    [InlineData(3, new[] { 0, 1 }, true, "M0 M1 M1")]
    [InlineData(2, new[] { 0, 1, 2 }, true, "M0 M1")]
    [InlineData(2, new[] { 0, 1, 2 }, false, "M0 M1")]
    [InlineData(0, new[] { 0 }, true, "")]
    [InlineData(3, new int[0], false, "")]
    [InlineData(3, new int[0], true, "M3 M3 M3")]
    public void SetMaterialsFillsTheSlotsExtendingTheLastMaterialOrCutsThemToTheList(int slots, int[] given, bool extend, string expected)
    {
        var renderer = Renderer(slots);
        // With three slots and M0, M1 given, extending repeats the last one to make M0 M1 M1,
        // while not extending cuts the slots to the list. Materials beyond the slot count are
        // dropped either way. An empty list has no last material to repeat, so extending leaves
        // the slots alone and not extending clears them.
        MaterialSetter.SetMaterials(renderer, given.Select(i => palette[i]).ToArray(), extend);
        Assert.Equal(expected, Slots(renderer));
    }

    [Fact]
    public void TheSetterActionUsesItsFieldsAndTheSingleMaterialFormReplacesOnlyTheFirstSlot()
    {
        var renderer = Renderer(3);
        MaterialSetter.SetMaterial(renderer, palette[1]);
        Assert.Equal("M1 M3 M3", Slots(renderer));
        // The array form extends by default, so one material fills all three slots, unlike the
        // single form above.
        MaterialSetter.SetMaterial(renderer, new[] { palette[2] });
        Assert.Equal("M2 M2 M2", Slots(renderer));

        var setter = renderer.SceneObject.AddComponent<MaterialSetter>();
        setter.Renderer = renderer;
        setter.Materials = new[] { palette[0] };
        // With extending off, the three slots shrink to the one given material.
        setter.ExtendLastMaterial = false;
        var actions = new List<BaseAction>();
        setter.AddActions(new ActionList(actions));
        var trigger = new CustomEvent();
        trigger.AddListener(Assert.Single(actions));
        trigger.Invoke();
        Assert.Equal("M0", Slots(renderer));
    }

    [Fact]
    public void TheOffseterScrollsTheRenderersOwnMaterialWrappingAtOneAndStopsWhenDeactivated()
    {
        var renderer = Renderer(1);
        var offseter = renderer.SceneObject.AddComponent<MaterialOffseter>();
        Assert.Equal(new Vector2(0.05f, 0.05f), offseter.OffsetSpeed);
        offseter.Renderer = renderer;
        offseter.OffsetSpeed = new Vector2(0.6f, -0.3f);

        engine.Step(60);
        // Read after stepping, because by then the offseter has given the renderer its own copy of
        // the material. The shared palette material must keep a zero offset, or everything else
        // using it would scroll too.
        var own = renderer.SharedMaterials[0];
        Assert.NotSame(palette[3], own);
        Assert.Equal(Vector2.Zero, palette[3].MainTextureOffset);
        Assert.Equal(0.6f, own.MainTextureOffset.X, 3);
        Assert.Equal(-0.3f, own.MainTextureOffset.Y, 3);

        engine.Step(60);
        // Two seconds at 0.6 make 1.2, which wraps to 0.2. The other axis reaches -0.6, which is
        // still within one and keeps its sign.
        Assert.Equal(0.2f, own.MainTextureOffset.X, 3);
        Assert.Equal(-0.6f, own.MainTextureOffset.Y, 3);

        var actions = new List<BaseAction>();
        offseter.AddActions(new ActionList(actions));
        // Two actions share the name Activate: the first takes no argument and the last takes a
        // bool, so they are picked by index.
        Assert.Equal("Activate Deactivate Activate", string.Join(" ", actions.Select(a => a.ActionName)));
        var off = new CustomEvent();
        off.AddListener(actions[1]);
        off.Invoke();
        Assert.False(offseter.IsActivated);
        var before = own.MainTextureOffset;
        engine.Step(10);
        Assert.Equal(before, own.MainTextureOffset);

        var toggle = new CustomEvent<bool>();
        toggle.AddListener(actions[2]);
        toggle.Invoke(true);
        Assert.True(offseter.IsActivated);
        // One frame is enough to show that scrolling has resumed from the held offset.
        engine.Step();
        Assert.NotEqual(before, own.MainTextureOffset);
    }
}
