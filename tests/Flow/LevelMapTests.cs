/*
 * Checks the level map by reading back the picture it draws. LevelMap.Read turns a level into a
 * layout, Save draws that layout to a PNG, and FrameOf gives the frame that converts world
 * positions to pixels. The frame must come from the same layout as the picture, or the sampled
 * pixels would not match. Picture loads the PNG and returns single pixels as the game's own colour
 * type, so they can be compared with LevelMap's colours.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Raylib_cs;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>
/// The map from above: what level 1 holds is read off the loaded level and drawn where it stands, and
/// what the layout check finds is ringed where it is.
/// </summary>
public sealed class LevelMapTests
{
    [Fact]
    public void LevelOneIsDrawnWhereItsPiecesStand()
    {
        // These numbers belong to the shipped level 1, so adding an enemy or moving the walk there
        // means updating them here.
        var layout = LevelMap.Read(RepoPaths.Content, 1);
        Assert.Equal(7, layout.Enemies.Count);
        Assert.Equal(11, layout.Waypoints.Count);
        Assert.Equal(5f, layout.Reach);
        Assert.Empty(layout.Findings);
        Assert.NotEmpty(layout.FallZones);

        // The GUID keeps parallel runs from writing the same file, and the finally block deletes
        // it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"tetherfall-map-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(LevelMap.Save(layout, path));
            var frame = LevelMap.FrameOf(layout);
            var first = layout.Waypoints[0];
            var enemy = layout.Enemies[0].At;
            // This point is 8 to the side of the first waypoint, beyond the reach of 5, so bare
            // water is expected.
            var water = new Vector3(first.X - 8f, 0, first.Z + 4f);
            using var picture = Picture.Load(path);
            Assert.Equal((frame.Width, frame.Height), (picture.Width, picture.Height));
            Assert.Equal(LevelMap.EnemyColour, picture.At(frame.Pixel(enemy)));
            Assert.Equal(LevelMap.Waypoint, picture.At(frame.Pixel(first)));
            // 4.5 to the side is just inside the reach of 5. The point is about 6.0 from the
            // waypoint itself, so the band has to follow the walk and not merely circle its start.
            Assert.Equal(LevelMap.Reach, picture.At(frame.Pixel(first + new Vector3(-4.5f, 0, 4f))));
            Assert.Equal(LevelMap.Water, picture.At(frame.Pixel(water)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void WhatTheLayoutCheckFindsIsRingedOnTheMap()
    {
        // The test edits a scene, so it works on a copy and leaves the shipped content alone.
        using var content = TempContent.CopyOfGameContent();
        var file = content.PathOf("scenes/Level1.scene.json");
        var scene = JsonNode.Parse(File.ReadAllText(file))!;
        var enemy = scene["objects"]!.AsArray().First(o => o?["name"]?.GetValue<string>() == "Enemy 1")!;
        // Index 1 is the height. Lifting this one enemy must give exactly one finding.
        enemy["position"]![1] = 4.0;
        File.WriteAllText(file, scene.ToJsonString());

        var layout = LevelMap.Read(content.Root, 1);
        var (error, at) = Assert.Single(layout.Findings);
        Assert.Contains("'Enemy 1'", error.Message, StringComparison.Ordinal);

        var path = content.PathOf("map.png");
        Assert.True(LevelMap.Save(layout, path));
        var frame = LevelMap.FrameOf(layout);
        using var picture = Picture.Load(path);
        // Samples the ring and not its centre: 1.4 world units to the right, converted to pixels
        // by Scale, then one pixel inwards to land on the line.
        var ring = frame.Pixel(at) + new Vector2(1.4f * LevelMap.Scale - 1, 0);
        Assert.Equal(LevelMap.Finding, picture.At(ring));
    }

    /// <summary>A PNG read back into memory.</summary>
    private sealed class Picture : IDisposable
    {
        /// <summary>
        /// Raylib keeps the pixels in native memory, which the garbage collector does not free, so
        /// each Picture must be disposed.
        /// </summary>
        private Image image;

        private Picture(Image image) => this.image = image;

        public int Width => image.Width;

        public int Height => image.Height;

        public static Picture Load(string path) => new(Raylib.LoadImage(path));

        public Tetherfall.Platform.Core.Color At(Vector2 pixel)
        {
            // Frame positions can be fractions while the image takes whole pixels, so they are
            // rounded. The bytes are then scaled from 0-255 to 0-1 to match the game's colours.
            var c = Raylib.GetImageColor(image, (int)MathF.Round(pixel.X), (int)MathF.Round(pixel.Y));
            return new Tetherfall.Platform.Core.Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        }

        public void Dispose() => Raylib.UnloadImage(image);
    }
}
