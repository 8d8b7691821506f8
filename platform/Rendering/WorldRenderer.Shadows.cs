using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using TColor = Tetherfall.Platform.Core.Color;

namespace Tetherfall.Platform.Rendering;

/// <summary>The shadows under characters and props: their meshes flattened onto the ground (see <see cref="PlanarShadows"/>).</summary>
public sealed partial class WorldRenderer
{
    private static readonly Material ShadowMaterial = new() { color = new TColor(0.05f, 0.07f, 0.12f, 0.34f), shader = ShaderKind.UnlitTransparent };
    private readonly List<MeshRenderer> shadowCasters = new(128);
    private readonly PlanarShadows shadows = new();
    private readonly Dictionary<uint, Batch> shadowBatches = new();
    private readonly List<Batch> shadowBatchList = new();

    private void AddShadow(Raylib_cs.Mesh part, in Matrix4x4 flat)
    {
        if (!shadowBatches.TryGetValue(part.VaoId, out var b))
        {
            b = new Batch { Part = part, Material = ShadowMaterial, Key = (part.VaoId, ShadowMaterial) };
            shadowBatches[part.VaoId] = b;
            shadowBatchList.Add(b);
        }

        if (b.Count == b.Transforms.Length)
        {
            Array.Resize(ref b.Transforms, b.Count * 2);
        }

        b.Part = part;
        b.Transforms[b.Count++] = Matrix4x4.Transpose(flat);
    }

    private unsafe void DrawInstanced(Batch b)
    {
        fixed (Matrix4x4* transforms = b.Transforms)
        {
            Rl.DrawMeshInstanced(b.Part, instanced.Material, transforms, b.Count);
        }
    }

    /// <summary>Shadows drawn in the last frame.</summary>
    public int DrawnShadows { get; private set; }

    /// <summary>Shadows left out last frame because they fell outside the view.</summary>
    public int CulledShadows { get; private set; }

    /// <summary>The box around a caster's box pressed flat onto the ground.</summary>
    internal static Geometry.Bounds ShadowBounds(Geometry.Bounds caster, in Matrix4x4 flatten)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(caster.Corner(i), flatten);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Geometry.Bounds.FromMinMax(min, max);
    }

    private void DrawShadows(RenderWorld world)
    {
        DrawnShadows = 0;
        CulledShadows = 0;
        if (shadowCasters.Count == 0)
        {
            return;
        }

        var light = world.MainLight;
        var cast = PlanarShadows.CastDirection(light?.Direction ?? new Vector3(-0.4f, -1f, 0.6f));

        // Overlapping parts of the shadows would darken the ground once for each layer: the stencil lets
        // each pixel be darkened once only.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        BeginOncePerPixel();
        SetMaterial(single, ShadowMaterial);
        foreach (var caster in shadowCasters)
        {
            var mesh = caster.Mesh;
            if (mesh is null || mesh.Vertices.Length == 0 || !shadows.TryGround(caster, out var ground))
            {
                continue;
            }

            // A caster out of view may throw its shadow into view, so the shadow's own box decides.
            var flatten = PlanarShadows.Flatten(cast, ground);
            if (!camera!.CanSee(ShadowBounds(caster.Bounds, flatten), worldToCamera))
            {
                CulledShadows++;
                continue;
            }

            var flat = caster.Transform.LocalToWorldMatrix * flatten;
            var parts = GpuMeshes.Get(mesh);
            for (var s = 0; s < parts.Length; s++)
            {
                if (parts[s].VertexCount > 0)
                {
                    AddShadow(parts[s], flat);
                    DrawnShadows++;
                }
            }
        }

        // The shadows of one mesh go in one instanced call; the stencil keeps the result the same in any order.
        SetMaterial(instanced, ShadowMaterial);
        for (var i = shadowBatchList.Count - 1; i >= 0; i--)
        {
            var b = shadowBatchList[i];
            if (b.Count == 0)
            {
                // Unused for a frame: its mesh is likely gone.
                shadowBatches.Remove(b.Key.Item1);
                shadowBatchList.RemoveAt(i);
                continue;
            }

            if (b.Count == 1)
            {
                Rl.DrawMesh(b.Part, single.Material, b.Transforms[0]);
            }
            else
            {
                DrawInstanced(b);
            }

            b.Count = 0;
        }

        Rlgl.DrawRenderBatchActive();
        EndOncePerPixel();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        shadows.EndFrame();
    }

    private const int GlStencilTest = 0x0B90;
    private const int GlStencilBufferBit = 0x0400;
    private const int GlEqual = 0x0202;
    private const int GlKeep = 0x1E00;
    private const int GlIncr = 0x1E02;

    private static void BeginOncePerPixel()
    {
        if (glMissing)
        {
            return;
        }

        try
        {
            GlClearStencil(0);
            GlClear(GlStencilBufferBit);
            GlEnable(GlStencilTest);
            GlStencilFunc(GlEqual, 0, 0xFF);
            GlStencilOp(GlKeep, GlKeep, GlIncr);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it overlapping parts darken twice; everything else is the same.
            glMissing = true;
        }
    }

    private static void EndOncePerPixel()
    {
        if (!glMissing)
        {
            GlDisable(GlStencilTest);
        }
    }

    private static bool glMissing;

    [DllImport("libGL.so.1", EntryPoint = "glEnable")]
    private static extern void GlEnable(int cap);

    [DllImport("libGL.so.1", EntryPoint = "glDisable")]
    private static extern void GlDisable(int cap);

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(int mask);

    [DllImport("libGL.so.1", EntryPoint = "glClearStencil")]
    private static extern void GlClearStencil(int s);

    [DllImport("libGL.so.1", EntryPoint = "glStencilFunc")]
    private static extern void GlStencilFunc(int func, int reference, uint mask);

    [DllImport("libGL.so.1", EntryPoint = "glStencilOp")]
    private static extern void GlStencilOp(int fail, int zfail, int zpass);
}
