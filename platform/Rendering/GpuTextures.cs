/*
 * Keeps one GPU texture per Texture and returns it until the texture's Version differs from the
 * one last uploaded. On a mismatch, Get rewrites the pixels or loads a new GPU texture, then sets
 * the filter and records the version, so a changed Smooth also takes effect only with a new
 * Version.
 */
using System.Runtime.CompilerServices;
using Tetherfall.Platform.Imaging;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// GPU copies of textures, made on first use inside a window and refreshed when the texture changes.
/// Only call from drawing code (a GL context must exist).
/// </summary>
public static class GpuTextures
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version = -1;
    }

    /// <summary>
    /// Keys are held weakly, so an entry here does not keep its texture alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Texture, Entry> Cache = new();

    public static Raylib_cs.Texture2D Get(Texture texture)
    {
        var e = Cache.GetOrCreateValue(texture);
        if (e.Version == texture.Version && e.Gpu.Id != 0)
        {
            return e.Gpu;
        }

        unsafe
        {
            fixed (byte* p = texture.Rgba)
            {
                // Pixels can be overwritten in place only at the same size; going from 64x64 to
                // 128x64 takes the other branch.
                if (e.Gpu.Id != 0 && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
                {
                    Raylib_cs.Raylib.UpdateTexture(e.Gpu, p);
                }
                else
                {
                    if (e.Gpu.Id != 0)
                    {
                        Raylib_cs.Raylib.UnloadTexture(e.Gpu);
                    }

                    // The image only borrows the pinned array, so it must not be unloaded as an
                    // image.
                    var image = new Raylib_cs.Image
                    {
                        Data = p,
                        Width = texture.Width,
                        Height = texture.Height,
                        Mipmaps = 1,
                        Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                    };
                    e.Gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
                }
            }
        }

        Raylib_cs.Raylib.SetTextureFilter(e.Gpu, texture.Smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        e.Version = texture.Version;
        return e.Gpu;
    }
}
