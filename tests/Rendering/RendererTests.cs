/*
 * Checks what a copied object shares with its source, and how renderers report bounds and join or
 * leave the drawn set. Meshes, sprites and materials are assets held by reference, while settings
 * such as bursts and gradients belong to each component. The tests change one side and then look
 * at the other.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void CopiesShareMeshesSpritesAndMaterialsButOwnTheirSettings()
    {
        var shared = Material.Create(Color.Red);
        var o = new SceneObject("Crate");
        var mesh = Primitives.Box(new Vector3(2, 1, 1));
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var face = new SceneObject("Face");
        face.Transform.SetParent(o.Transform);
        var sprite = new Sprite(Texture.Solid(Color.White), pixelsPerUnit: 1f);
        face.AddComponent<SpriteRenderer>().sprite = sprite;
        var ps = o.AddComponent<ParticleSystem>();
        ps.bursts.Add(new ParticleBurst(0, 3));
        ps.startColor = new ParticleColor(Gradient.Between(Color.Red, Color.Blue));

        var copy = EngineObject.Instantiate(o);
        Assert.Same(mesh, copy.GetComponent<MeshFilter>()!.SharedMesh);
        // This must come before Material is read below, since that read replaces the renderer's
        // shared material with a copy of its own.
        Assert.Same(shared, copy.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(sprite, copy.GetComponentInChildren<SpriteRenderer>()!.Sprite);

        var copiedPs = copy.GetComponent<ParticleSystem>()!;
        // Both edits go to the copy, one to a list and one to a list nested inside a colour's
        // gradient. The source must still have its one burst and two keys, so a shallow copy would
        // fail.
        copiedPs.bursts.Add(new ParticleBurst(1, 1));
        copiedPs.startColor.gradient!.keys.Clear();
        Assert.Single(ps.bursts);
        Assert.Equal(2, ps.startColor.gradient!.keys.Count);

        // Asking a renderer for its material makes its own copy; the shared one stays red.
        var renderer = copy.GetComponent<MeshRenderer>()!;
        renderer.Material!.color = Color.Green;
        Assert.Equal(Color.Red, shared.color);
        Assert.NotSame(shared, renderer.SharedMaterial);
        // Reading Material a second time must return the same private copy and not make another.
        Assert.Same(renderer.Material, renderer.SharedMaterial);
    }

    [Fact]
    public void BoundsFollowTheTransformAndTheSpritesSize()
    {
        var o = new SceneObject("Crate");
        o.AddComponent<MeshFilter>().primitive = PrimitiveKind.Box;
        var r = o.AddComponent<MeshRenderer>();
        o.Transform.Position = new Vector3(5, 1, 0);
        o.Transform.LocalScale = new Vector3(2, 4, 1);
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), r.Bounds.Center) < 1e-4f);
        // The unit box is scaled to (2, 4, 1), and the quarter turn about Y then swaps X and Z,
        // giving (1, 4, 2).
        Assert.True(Vector3.Distance(new Vector3(1, 4, 2), r.Bounds.Size) < 1e-4f);

        var s = new SceneObject("Face").AddComponent<SpriteRenderer>();
        // Size is pixels divided by pixels per unit: 64 / 32 = 2 and 32 / 32 = 1, with no depth.
        s.sprite = new Sprite(new Texture(64, 32), pixelsPerUnit: 32f);
        Assert.Equal(new Vector2(2, 1), s.Size);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), s.Bounds.Size) < 1e-4f);

        // Switched off renderers leave the drawn set.
        var world = RenderWorld.Current;
        Assert.Contains(r, world.Renderers);
        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        // Enabling the renderer while its object is inactive must not bring it back; being drawn
        // needs both.
        o.SetActive(false);
        r.Enabled = true;
        Assert.DoesNotContain(r, world.Renderers);
    }
}
