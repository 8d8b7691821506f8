using Raylib_cs;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// The GPU pictures behind <see cref="RenderTexture"/>s: made on first draw, remade when the size changes,
/// freed once the picture is released. Only call from drawing code (a GL context must exist).
/// </summary>
internal static class GpuRenderTextures
{
    private sealed class Entry
    {
        public RenderTexture2D Gpu;
        public int Version = -1;
        public int Context = -1;
    }

    private static readonly Dictionary<RenderTexture, Entry> Live = new(ReferenceEqualityComparer.Instance);
    private static readonly List<RenderTexture> Gone = new();

    public static RenderTexture2D Get(RenderTexture picture)
    {
        if (!Live.TryGetValue(picture, out var e))
        {
            e = new Entry();
            Live[picture] = e;
        }

        if (e.Version == picture.Version && e.Context == GpuMeshes.ContextGeneration && e.Gpu.Id != 0)
        {
            return e.Gpu;
        }

        if (e.Gpu.Id != 0 && e.Context == GpuMeshes.ContextGeneration)
        {
            Raylib.UnloadRenderTexture(e.Gpu);
        }

        e.Gpu = Raylib.LoadRenderTexture(picture.Width, picture.Height);
        Raylib.SetTextureFilter(e.Gpu.Texture, TextureFilter.Bilinear);
        e.Version = picture.Version;
        e.Context = GpuMeshes.ContextGeneration;
        return e.Gpu;
    }

    /// <summary>The GPU picture made for <paramref name="picture"/> if there is one (none before its camera first drew).</summary>
    public static bool TryGet(RenderTexture picture, out RenderTexture2D gpu)
    {
        if (Live.TryGetValue(picture, out var e) && e.Gpu.Id != 0 && e.Version == picture.Version && e.Context == GpuMeshes.ContextGeneration)
        {
            gpu = e.Gpu;
            return true;
        }

        gpu = default;
        return false;
    }

    /// <summary>Frees the GPU pictures of released ones, and forgets those of an earlier window.</summary>
    public static void FreeReleased()
    {
        Gone.Clear();
        foreach (var (picture, e) in Live)
        {
            if (picture.Released || e.Context != GpuMeshes.ContextGeneration)
            {
                Gone.Add(picture);
            }
        }

        foreach (var picture in Gone)
        {
            var e = Live[picture];
            if (e.Gpu.Id != 0 && e.Context == GpuMeshes.ContextGeneration)
            {
                Raylib.UnloadRenderTexture(e.Gpu);
            }

            Live.Remove(picture);
        }
    }
}
