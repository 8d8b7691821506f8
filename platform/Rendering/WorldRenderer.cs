/*
 * Runs the world's part of a frame: Draw renders the camera pictures that are due, then the main
 * camera's view, both through DrawView. DrawView sets the camera fields its helpers read, sorts
 * renderers into batches, shadow casters and blended items, and draws them in that order. Opaque
 * parts sharing a GPU mesh and material go out in one instanced call, while blended items are
 * sorted and drawn one by one. SetSceneUniforms and SetMaterial feed two shader programs, one for
 * single meshes and one for instanced ones. Much of this relies on GL state set by earlier steps,
 * so the order of calls matters.
 */
using System.Numerics;
using Raylib_cs;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Rl = Raylib_cs.Raylib;
using TColor = Tetherfall.Platform.Core.Color;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// Draws the 3D world through the main camera: opaque meshes first, then everything that blends
/// (transparent meshes, sprites, trails, particles) from far to near. Only the window host creates it.
/// </summary>
public sealed partial class WorldRenderer : IDrawLayer, IDisposable
{
    /// <summary>
    /// Stands in for the colour of a mesh part that has no material.
    /// </summary>
    private static readonly TColor DefaultColor = new(0.8f, 0.8f, 0.8f);

    private readonly Engine engine;
    /// <summary>
    /// Refilled for each view, since the distances in it hold for one camera only.
    /// </summary>
    private readonly List<Item> blended = new(256);
    /// <summary>
    /// Holds the same batches as batchList: the dictionary finds one by key, the list gives the
    /// drawing order. Add to and remove from both together.
    /// </summary>
    private readonly Dictionary<(uint Vao, Material? Material), Batch> batches = new();
    private readonly List<Batch> batchList = new();
    /// <summary>
    /// Keys to drop are gathered here first, because batchList cannot be changed while it is being
    /// enumerated.
    /// </summary>
    private readonly List<(uint, Material?)> staleBatches = new();
    /// <summary>
    /// Null until EnsureLoaded has run, as are the other GPU resources below.
    /// </summary>
    private ShaderProgram single = null!;
    private ShaderProgram instanced = null!;
    private Texture2D white;
    private Texture? softDot;
    private bool loaded;
    /// <summary>
    /// This and the camera fields below describe the view being drawn. DrawView sets them before
    /// any helper reads them, and they change between the views of one frame.
    /// </summary>
    private Vector3 cameraPosition;
    private Vector3 cameraRight;
    private Vector3 cameraUp;
    private Camera? camera;
    private Matrix4x4 worldToCamera;
    /// <summary>
    /// Draw sets this once a frame and the first BeginBatches clears it, so that batches age by
    /// frames and not by views.
    /// </summary>
    private bool firstView;
    private int batchFrame;

    // How many frames a batch no view uses is kept for.
    private const int StaleBatchFrames = 120;

    /// <summary>Meshes left out in the last frame because they were out of view.</summary>
    public int CulledMeshes { get; private set; }

    public WorldRenderer(Engine engine)
    {
        this.engine = engine;
    }

    public int Order => 0;

    /// <summary>Meshes drawn in the last frame (sub-meshes count one each).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnParticles { get; private set; }

    /// <summary>Seconds spent issuing draw calls in all frames so far (the GPU may finish later).</summary>
    public double SubmitSeconds { get; private set; }

    private enum Kind
    {
        MeshPart,
        Sprite,
        Trail,
        Particles,
    }

    /// <summary>
    /// Distance is squared (see Depth). SubMesh has a meaning only for MeshPart; the other kinds
    /// pass 0.
    /// </summary>
    private readonly record struct Item(int SortingOrder, float Distance, Kind Kind, object Target, int SubMesh);

    /// <summary>One compiled world shader with its uniform slots and the GPU material that carries it.</summary>
    private sealed class ShaderProgram
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        /// <summary>
        /// Uniform locations, looked up once by Compile.
        /// </summary>
        public int LightDir, LightColor, Ambient, FillDir, FillColor, Emission, Lit, CameraPos, FogColor, FogRange, TexTransform;
    }

    /// <summary>Opaque parts that share a GPU mesh and a material, drawn in one instanced call.</summary>
    private sealed class Batch
    {
        public Raylib_cs.Mesh Part;
        public Material? Material;
        /// <summary>
        /// Kept in raylib's layout, transposed from System.Numerics. Only the first Count entries
        /// are valid; the rest are left from earlier views. The length must not start at zero, as
        /// growth works by doubling.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        /// <summary>
        /// The value of batchFrame when a part was last added; BeginBatches measures the batch's
        /// age from it.
        /// </summary>
        public int LastUsed;
        public (uint, Material?) Key;
    }

    /// <summary>
    /// Counts are reset once here and then summed over all the views of the frame, so a mesh seen
    /// by a picture and by the screen counts twice.
    /// </summary>
    public void Draw()
    {
        var world = RenderWorld.For(engine);
        var main = Camera.Main;
        var cameras = world.Cameras;
        var anyPicture = false;
        for (var i = 0; i < cameras.Count && !anyPicture; i++)
        {
            anyPicture = cameras[i].targetTexture is not null;
        }

        // With nothing to draw, this returns before EnsureLoaded, so no shader is compiled for it.
        if (main is null && !anyPicture)
        {
            return;
        }

        EnsureLoaded();
        GpuMeshes.FreeReleased();
        GpuRenderTextures.FreeReleased();
        // Taken after loading, so compiling the shaders in the first frame does not count as
        // submit time.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawnMeshes = 0;
        DrawnParticles = 0;
        CulledMeshes = 0;

        // Pictures first (the interface shows them later in the frame), then the screen's own view.
        firstView = true;
        var now = engine.Time.RealTimeExact;
        for (var i = 0; i < cameras.Count; i++)
        {
            // PictureDue records the picture as drawn when it returns true, so a true answer has
            // to be followed by the drawing. The released test comes first: a camera whose picture
            // is released is not marked as seen, and its state is then forgotten.
            if (cameras[i].targetTexture is { Released: false } picture
                && PictureDue(world, cameras[i], picture, GpuRenderTextures.TryGet(picture, out _), now))
            {
                DrawIntoPicture(world, cameras[i], picture);
            }
        }

        // Has to follow the loop above, which marks the cameras seen; this call clears the marks
        // for the next frame.
        ForgetUnseenPictures();

        if (main is not null)
        {
            DrawView(world, main, withShadows: true);
        }

        // The world goes to the rasteriser now, so a software GL's threads fill it while the interface is
        // issued (without this, in the open shop, the whole frame waited for the hand-over to the display).
        Rlgl.DrawRenderBatchActive();
        Flush();

        SubmitSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    /// <summary>
    /// Asks the driver to start on the commands issued so far, without waiting for them to finish.
    /// Does nothing when no glFlush entry point is found.
    /// </summary>
    private static unsafe void Flush()
    {
        // The search is done once, even if it finds nothing. What is kept is the address of the
        // slot, not the function in it.
        if (!flushLooked)
        {
            flushLooked = true;
            flushSlot = GlEntryPoints.Slot("glFlush");
        }

        // Read at each call: a window opened after another may have the driver elsewhere.
        var flush = flushSlot is null ? 0 : *flushSlot;
        if (flush != 0)
        {
            ((delegate* unmanaged<void>)flush)();
        }
    }

    private static bool flushLooked;
    private static unsafe nint* flushSlot;

    private void DrawIntoPicture(RenderWorld world, Camera cam, RenderTexture picture)
    {
        var target = GpuRenderTextures.Get(picture);
        // Quads still queued belong to the target bound until now, so they are drawn before the
        // switch.
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(target);
        if (cam.clearMode == CameraClearMode.Sky)
        {
            Rl.ClearBackground(ToRl(cam.horizonColor));
            Rl.DrawRectangleGradientV(0, 0, picture.Width, picture.Height, ToRl(cam.skyColor), ToRl(cam.horizonColor));
        }
        else
        {
            // The background keeps its alpha: a clear one lets the interface behind the picture show.
            Rl.ClearBackground(ToRl(cam.backgroundColor));
        }

        // The gradient is a 2D shape and has to be drawn with the texture mode's own matrices,
        // before DrawView replaces them.
        Rlgl.DrawRenderBatchActive();
        DrawView(world, cam, withShadows: false);
        Rl.EndTextureMode();
    }

    /// <summary>The world through one camera, onto whatever is bound (the screen or a picture).</summary>
    private void DrawView(RenderWorld world, Camera cam, bool withShadows)
    {
        // Culling, depth sorting, trails and particles read these fields, so they are set before
        // any renderer is visited.
        camera = cam;
        worldToCamera = cam.WorldToCameraMatrix;
        var ct = cam.Transform;
        cameraPosition = ct.Position;
        cameraRight = ct.Right;
        cameraUp = ct.Up;

        // Mirror Z: the world is left-handed, the GPU's view space right-handed.
        var view = cam.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
        // Built by Raymath, so it is already in raylib's layout and, unlike the view matrix below,
        // is not transposed.
        var projection = Raymath.MatrixPerspective(cam.fieldOfView * GameMath.Deg2Rad, cam.Aspect, cam.nearClipPlane, cam.farClipPlane);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the caller's projection; the PopMatrix at the end of this method brings it back
        // for what is drawn next.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // System.Numerics keeps the translation in the last row, raylib in the last column, hence
        // the transpose.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        SetSceneUniforms(single, world, cam);
        // Both programs need the scene values, because a batch of one is drawn with the single
        // program and a larger one with the instanced program.
        SetSceneUniforms(instanced, world, cam);
        BeginBatches();

        blended.Clear();
        shadowCasters.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (!cam.DrawsLayer(renderers[i].SceneObject.Layer))
            {
                continue;
            }

            switch (renderers[i])
            {
                case MeshRenderer mr:
                    DrawOpaqueOrQueue(mr);
                    // The caster is added even if the call above culled its mesh, because
                    // DrawShadows tests the shadow's own box.
                    if (mr.castShadows && withShadows)
                    {
                        shadowCasters.Add(mr);
                    }

                    break;
                case SpriteRenderer sr when sr.Sprite is not null:
                    blended.Add(new Item(sr.sortingOrder, Depth(sr.Transform.Position), Kind.Sprite, sr, 0));
                    break;
                case TrailRenderer tr when tr.PositionCount > 0:
                    blended.Add(new Item(tr.sortingOrder, Depth(tr.Transform.Position), Kind.Trail, tr, 0));
                    break;
            }
        }

        DrawBatches();
        // Comes after the opaque meshes, whose depth hides shadows behind them, and before
        // anything that blends. Called for pictures too: the caster list is then empty, and it
        // only resets its counts. As the screen's view is drawn last, its shadow counts are the
        // ones that remain.
        DrawShadows(world);

        var systems = world.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            // A system on an interface element is drawn by the interface (InterfaceParticles).
            if (systems[i].ParticleCount > 0 && cam.DrawsLayer(systems[i].SceneObject.Layer) && systems[i].Transform is not RectTransform)
            {
                blended.Add(new Item(0, Depth(systems[i].Transform.Position), Kind.Particles, systems[i], 0));
            }
        }

        // By sorting order, then far to near, so that nearer blended things cover farther ones.
        blended.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : b.Distance.CompareTo(a.Distance));
        // Blended things are still tested against the depth of the opaque ones but write none, so
        // they do not cut holes in each other.
        Rlgl.DisableDepthMask();
        foreach (var item in blended)
        {
            switch (item.Kind)
            {
                case Kind.MeshPart:
                    // Sprites and trails wait in raylib's batch while DrawMesh draws at once.
                    // Without this, those sorted before the mesh would be drawn after it.
                    Rlgl.DrawRenderBatchActive();
                    var mr = (MeshRenderer)item.Target;
                    DrawSingle(GpuMeshes.Get(mr.Mesh!)[item.SubMesh], mr.MaterialFor(item.SubMesh), mr.Transform.LocalToWorldMatrix);
                    break;
                case Kind.Sprite:
                    DrawSprite((SpriteRenderer)item.Target);
                    break;
                case Kind.Trail:
                    DrawTrail((TrailRenderer)item.Target);
                    break;
                case Kind.Particles:
                    DrawParticles((ParticleSystem)item.Target);
                    break;
            }
        }

        // Draws what is still queued while this view's matrices and state hold, then sets the
        // state back for the 2D drawing that follows.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Clearing the flag makes a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        if (loaded)
        {
            Rl.UnloadShader(single.Shader);
            Rl.UnloadShader(instanced.Shader);
            loaded = false;
        }
    }

    /// <summary>
    /// The squared distance sorts the same way as the distance and saves a square root.
    /// </summary>
    private float Depth(Vector3 p) => Vector3.DistanceSquared(p, cameraPosition);

    /// <summary>
    /// Sends each sub-mesh one of three ways: transparent ones to the blended list, opaque ones of
    /// a mirrored object straight to DrawSingle, and the rest to a batch. One mesh may be split
    /// between them, since each sub-mesh has its own material.
    /// </summary>
    private void DrawOpaqueOrQueue(MeshRenderer mr)
    {
        var mesh = mr.Mesh;
        if (mesh is null || mesh.Vertices.Length == 0)
        {
            return;
        }

        var bounds = mr.Bounds;
        // The whole mesh is tested by one box, so a culled mesh counts once here however many
        // sub-meshes it has.
        if (!camera!.CanSee(bounds, worldToCamera))
        {
            CulledMeshes++;
            return;
        }

        var parts = GpuMeshes.Get(mesh);
        var model = mr.Transform.LocalToWorldMatrix;

        // Mirrored objects cull the other side, so they are drawn on their own.
        var mirrored = model.GetDeterminant() < 0;
        for (var s = 0; s < parts.Length; s++)
        {
            var m = mr.MaterialFor(s);
            if (m is not null && m.shader is ShaderKind.Transparent or ShaderKind.UnlitTransparent)
            {
                // Sorted by the middle of its box, not by its transform, which may lie far from
                // the visible shape.
                blended.Add(new Item(mr.sortingOrder, Depth(bounds.Center), Kind.MeshPart, mr, s));
                continue;
            }

            if (mirrored)
            {
                DrawSingle(parts[s], m, model);
            }
            else
            {
                AddToBatch(parts[s], m, model);
            }
        }
    }

    /// <summary>
    /// Empties the batches for a new view; has to run before the first AddToBatch of that view.
    /// </summary>
    private void BeginBatches()
    {
        // Batches no view has used for two seconds' worth of frames are dropped (their meshes are likely
        // gone); the rest are reused. Not after a single frame: a camera picture that rests (drawn only when
        // it changes, at most so many times a second) would otherwise lose its batches and make them anew
        // each time it is drawn. The frame's first view counts the frames.
        var prune = firstView;
        if (prune)
        {
            batchFrame++;
        }

        firstView = false;
        staleBatches.Clear();
        foreach (var b in batchList)
        {
            // A batch last used in frame 100 is kept through frame 220 (a difference of 120) and
            // dropped in frame 221.
            if (prune && batchFrame - b.LastUsed > StaleBatchFrames)
            {
                staleBatches.Add(b.Key);
            }

            // Only the count is reset; the grown array stays, so a steady scene allocates nothing
            // here.
            b.Count = 0;
        }

        foreach (var key in staleBatches)
        {
            batchList.Remove(batches[key]);
            batches.Remove(key);
        }
    }

    private void AddToBatch(Raylib_cs.Mesh part, Material? m, in Matrix4x4 model)
    {
        if (part.VertexCount == 0)
        {
            return;
        }

        // A null material is a valid key: parts without one are batched together for each GPU
        // mesh.
        var key = (part.VaoId, m);
        if (!batches.TryGetValue(key, out var b))
        {
            b = new Batch { Part = part, Material = m, Key = key };
            batches[key] = b;
            batchList.Add(b);
        }

        if (b.Count == b.Transforms.Length)
        {
            Array.Resize(ref b.Transforms, b.Count * 2);
        }

        // The raylib mesh is a struct, so the batch holds a copy; it is renewed in case other
        // fields have changed under the same vertex array.
        b.Part = part;
        b.LastUsed = batchFrame;
        b.Transforms[b.Count++] = Matrix4x4.Transpose(model);
    }

    private unsafe void DrawBatches()
    {
        foreach (var b in batchList)
        {
            if (b.Count == 0)
            {
                continue;
            }

            // One copy gains nothing from instancing. DrawSingle expects the engine's layout and
            // transposes the matrix itself, so the stored one is turned back first. It also counts
            // the mesh, hence the skip of the count below.
            if (b.Count == 1)
            {
                DrawSingle(b.Part, b.Material, Matrix4x4.Transpose(b.Transforms[0]));
                continue;
            }

            SetMaterial(instanced, b.Material);
            fixed (Matrix4x4* transforms = b.Transforms)
            {
                Rl.DrawMeshInstanced(b.Part, instanced.Material, transforms, b.Count);
            }

            DrawnMeshes += b.Count;
        }
    }

    /// <summary>
    /// Draws one part at once, with the model matrix in the engine's layout. Used for blended
    /// parts, mirrored objects and batches of one.
    /// </summary>
    private void DrawSingle(Raylib_cs.Mesh part, Material? m, Matrix4x4 model)
    {
        if (part.VertexCount == 0)
        {
            return;
        }

        SetMaterial(single, m);

        // A mirrored object turns its triangles over once more.
        var mirrored = model.GetDeterminant() < 0;
        if (mirrored)
        {
            // The cull side is global GL state, so queued quads are drawn under the old setting
            // first. In rlgl 0 culls front faces and 1 back faces; a scale of (-1, 1, 1) has
            // determinant -1 and gets here.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(0);
        }

        Rl.DrawMesh(part, single.Material, Matrix4x4.Transpose(model));
        DrawnMeshes++;
        if (mirrored)
        {
            Rlgl.SetCullFace(1);
        }
    }

    /// <summary>
    /// Loads a material's values into one program, where they stay until the next call, so call it
    /// before each draw that needs another material. A null material gives a lit, grey, untextured
    /// surface without emission. The v offset is turned over: offset 0 with scale 0.5 becomes 1 -
    /// 0.5 - 0 = 0.5.
    /// </summary>
    private unsafe void SetMaterial(ShaderProgram p, Material? m)
    {
        var color = m?.color ?? DefaultColor;
        var lit = m is null || m.shader is ShaderKind.Lit or ShaderKind.Transparent ? 1 : 0;
        var emission = m?.emission ?? TColor.Black;

        // The GPU copy counts v from the top of the picture (1 - v), so the offset is turned to match.
        var texTransform = m is null
            ? new Vector4(0, 0, 1, 1)
            : new Vector4(m.mainTextureOffset.X, 1f - m.mainTextureScale.Y - m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y);
        var tex = m?.mainTexture is { } t ? GpuTextures.Get(t) : white;

        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        var e = new Vector3(emission.R, emission.G, emission.B);
        Rl.SetShaderValue(p.Shader, p.Emission, &e, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(p.Shader, p.Lit, &lit, ShaderUniformDataType.Int);
        Rl.SetShaderValue(p.Shader, p.TexTransform, &texTransform, ShaderUniformDataType.Vec4);
    }

    private static unsafe void SetSceneUniforms(ShaderProgram p, RenderWorld world, Camera cam)
    {
        var light = world.MainLight;
        // The same default direction as in DrawShadows; change both together, or shading and
        // shadows disagree in a world without a light.
        var dir = light is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)) : light.Direction;
        var lc = light is null ? TColor.White : light.color * light.intensity;
        var amb = light is null ? new TColor(0.45f, 0.48f, 0.55f) : light.ambientColor;
        var lightColor = new Vector3(lc.R, lc.G, lc.B);
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        var fog = cam.FogColor;
        var fogColor = new Vector3(fog.R, fog.G, fog.B);
        // When the end is not beyond the start, the fog is moved a billion units away, and the
        // shader still gets a range that is not empty.
        var fogRange = cam.fogEnd > cam.fogStart ? new Vector2(cam.fogStart, cam.fogEnd) : new Vector2(1e9f, 2e9f);
        var camPos = cam.Transform.Position;
        Rl.SetShaderValue(p.Shader, p.LightDir, &dir, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(p.Shader, p.LightColor, &lightColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(p.Shader, p.Ambient, &ambient, ShaderUniformDataType.Vec3);
        SetFillUniforms(p, dir, light);
        Rl.SetShaderValue(p.Shader, p.CameraPos, &camPos, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(p.Shader, p.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(p.Shader, p.FogRange, &fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Needs a sprite that is not null, which DrawView checks before queueing. The corners are
    /// worked out in local units and taken to world space here, so the quad is queued with world
    /// positions.
    /// </summary>
    private void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.Sprite!;
        var tex = GpuTextures.Get(sprite.Texture);
        var m = sr.Transform.LocalToWorldMatrix;
        var min = sr.LocalMin;
        var size = sr.Size;
        var r = sprite.Region;
        // The region is in pixels and becomes a share of the texture: x 32 and width 32 in a
        // texture 128 wide give u from 0.25 to 0.5.
        var u0 = r.X / sprite.Texture.Width;
        var u1 = (r.X + r.Width) / sprite.Texture.Width;
        var v0 = r.Y / sprite.Texture.Height;
        var v1 = (r.Y + r.Height) / sprite.Texture.Height;
        // A flip swaps the texture coordinates and leaves the corners alone, so the picture turns
        // within its own rectangle.
        if (sr.flipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (sr.flipY)
        {
            (v0, v1) = (v1, v0);
        }

        var c = sr.color * (sr.SharedMaterial?.color ?? TColor.White);
        var bl = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
        var br = Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0), m);
        var tr = Vector3.Transform(new Vector3(min.X + size.X, min.Y + size.Y, 0), m);
        var tl = Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0), m);
        // Lets the picture show from behind as well. The quad is only queued here, so culling has
        // to stay off until it is drawn; DrawView turns it on again.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Quad(tl, bl, br, tr, u0, v0, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws one quad between each two neighbouring points, from the oldest on, so a trail of one
    /// point shows nothing.
    /// </summary>
    private void DrawTrail(TrailRenderer tr)
    {
        var n = tr.PositionCount;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        var tint = tr.SharedMaterial?.color ?? TColor.White;
        for (var i = 0; i + 1 < n; i++)
        {
            var a = tr.GetPosition(i);
            var b = tr.GetPosition(i + 1);
            var ageA = tr.GetAge(i);
            var ageB = tr.GetAge(i + 1);
            // At right angles to both the segment and the line of sight, which turns the strip's
            // flat side to the camera.
            var side = Vector3.Cross(b - a, a - cameraPosition);
            // The cross product vanishes when the two points coincide or the segment points
            // straight at the camera; normalizing it would give NaN corners.
            if (side.LengthSquared() < 1e-12f)
            {
                continue;
            }

            side = Vector3.Normalize(side);
            // Half the width, as the ribbon spreads to both sides of the point. With widths 0.3
            // and 0, a point of age 0.5 gets 0.15 * 0.5 = 0.075.
            var wa = GameMath.LerpUnclamped(tr.startWidth, tr.endWidth, ageA) * 0.5f;
            var wb = GameMath.LerpUnclamped(tr.startWidth, tr.endWidth, ageB) * 0.5f;
            var ca = TColor.Lerp(tr.startColor, tr.endColor, ageA) * tint;
            var cb = TColor.Lerp(tr.startColor, tr.endColor, ageB) * tint;
            Rlgl.Color4f(ca.R, ca.G, ca.B, ca.A);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(a.X + side.X * wa, a.Y + side.Y * wa, a.Z + side.Z * wa);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(a.X - side.X * wa, a.Y - side.Y * wa, a.Z - side.Z * wa);
            Rlgl.Color4f(cb.R, cb.G, cb.B, cb.A);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(b.X - side.X * wb, b.Y - side.Y * wb, b.Z - side.Z * wb);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(b.X + side.X * wb, b.Y + side.Y * wb, b.Z + side.Z * wb);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var tex = ps.material?.mainTexture is { } t ? GpuTextures.Get(t) : GpuTextures.Get(softDot!);
        var tint = ps.material?.color ?? TColor.White;
        // World-space particles already hold world positions; the others move with the system's
        // transform.
        var toWorld = ps.worldSpace ? Matrix4x4.Identity : ps.Transform.LocalToWorldMatrix;
        // Only the X scale sizes the particles, so an uneven scale does not stretch them. The
        // lower limit keeps the size from reaching zero or turning negative.
        var scale = ps.worldSpace ? 1f : MathF.Max(ps.Transform.LossyScale.X, 1e-3f);
        var particles = ps.Particles;
        // The blend mode applies to everything drawn in a batch, so what was queued before is
        // drawn first. The same is done after the loop, before alpha blending returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var c = ps.ColorOf(p) * tint;
            var h = ps.SizeOf(p) * 0.5f * scale;
            var pos = Vector3.Transform(p.Position, toWorld);
            var (sin, cos) = MathF.SinCos(p.Rotation);
            // Turns the camera's axes by the particle's angle in radians. At a quarter turn sin is
            // 1 and cos 0, so right becomes the camera's up and up becomes the camera's left.
            var right = (cameraRight * cos + cameraUp * sin) * h;
            var up = (cameraUp * cos - cameraRight * sin) * h;
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Quad(pos - right + up, pos - right - up, pos + right - up, pos + right + up, 0, 0, 1, 1);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawnParticles += particles.Length;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Call between Rlgl.Begin and End, with the colour already set. The corners go top left,
    /// bottom left, bottom right, top right, and v0 belongs to the top edge.
    /// </summary>
    private static void Quad(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
    }

    /// <summary>
    /// Called from Draw and not from the constructor, because compiling shaders and making textures
    /// needs an open GL context.
    /// </summary>
    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        single = Compile(WorldShaders.Vertex);
        instanced = Compile(WorldShaders.InstancedVertex);
        unsafe
        {
            // Instanced draws feed each copy's transform through this attribute.
            instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(instanced.Shader, "instanceTransform");
        }

        // Bound wherever a mesh has no texture, and for trails, so they go through the same
        // textured path.
        white = GpuTextures.Get(Texture.Solid(TColor.White, "White"));
        softDot = MakeSoftDot(64);
        loaded = true;
    }

    /// <summary>
    /// Pairs the given vertex shader with the shared fragment shader. The names below have to match
    /// the shader source exactly: raylib gives -1 for a name it does not find, and GL silently
    /// ignores values set there.
    /// </summary>
    private static ShaderProgram Compile(string vertex)
    {
        var shader = Rl.LoadShaderFromMemory(vertex, WorldShaders.Fragment);
        var material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        return new ShaderProgram
        {
            Shader = shader,
            Material = material,
            LightDir = Rl.GetShaderLocation(shader, "lightDir"),
            LightColor = Rl.GetShaderLocation(shader, "lightColor"),
            Ambient = Rl.GetShaderLocation(shader, "ambientColor"),
            FillDir = Rl.GetShaderLocation(shader, "fillDir"),
            FillColor = Rl.GetShaderLocation(shader, "fillColor"),
            Emission = Rl.GetShaderLocation(shader, "emission"),
            Lit = Rl.GetShaderLocation(shader, "lit"),
            CameraPos = Rl.GetShaderLocation(shader, "cameraPos"),
            FogColor = Rl.GetShaderLocation(shader, "fogColor"),
            FogRange = Rl.GetShaderLocation(shader, "fogRange"),
            TexTransform = Rl.GetShaderLocation(shader, "texTransform"),
        };
    }

    /// <summary>A round spot that fades to its rim, the default look of a particle.</summary>
    internal static Texture MakeSoftDot(int size)
    {
        var t = new Texture(size, size, "SoftDot");
        var px = new TColor[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Maps the pixel's centre to the range -1 to 1; at size 64 the first column gives
                // -0.984 and the last 0.984, so the spot is symmetric.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Pixels beyond the unit circle, towards the corners, would go negative and are
                // held at zero.
                var a = GameMath.Clamp01(1f - d);
                // An S-curve, flat at both ends, so neither centre nor rim shows an edge: 0.25
                // gives 0.156 and 0.5 stays 0.5.
                px[y * size + x] = new TColor(1, 1, 1, a * a * (3f - 2f * a));
            }
        }

        t.SetPixels(px);
        return t;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 becomes 128. Values outside 0 to
    /// 1 are clamped, so a colour brighter than 1 loses the excess here, while emission and light
    /// colours reach the shader as floats and keep it.
    /// </summary>
    private static Raylib_cs.Color ToRl(TColor c)
        => new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
