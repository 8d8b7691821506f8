using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public sealed class PlanarShadowTests
{
    [Theory]
    [InlineData(-0.3f, -1f, 0.4f)]
    [InlineData(0.8f, -0.5f, -0.2f)] // a low sun: raised to the lowest elevation shadows are cast from
    [InlineData(0f, -1f, 0f)]
    public void APointIsFlattenedAlongTheCastDirectionOntoTheGroundPlane(float x, float y, float z)
    {
        var cast = PlanarShadows.CastDirection(new Vector3(x, y, z));
        var elevation = MathF.Asin(-cast.Y) * GameMath.Rad2Deg;
        Assert.True(elevation >= PlanarShadows.MinimumElevationDegrees - 0.01f, $"cast from {elevation} degrees");
        Assert.Equal(1f, cast.Length(), 3);

        var point = new Vector3(2f, 3.5f, -1f);
        var flat = Vector3.Transform(point, PlanarShadows.Flatten(cast, 1.2f));
        Assert.Equal(1.2f + PlanarShadows.Lift, flat.Y, 4);

        // The shadow lies on the line from the point along the light.
        var along = Vector3.Normalize(flat - point);
        Assert.True(Vector3.Dot(along, cast) > 0.9999f, $"{along} against {cast}");
    }

    [Fact]
    public void AShadowIsCulledByItsOwnBoxOnTheGroundNotByItsCasters()
    {
        // A tall post far to the side of a low sun: its shadow reaches well past its own box.
        var cast = PlanarShadows.CastDirection(new Vector3(1f, -0.5f, 0f));
        var post = new Tetherfall.Platform.Geometry.Bounds(new Vector3(0f, 5f, 0f), new Vector3(0.5f, 5f, 0.5f));
        var shadow = WorldRenderer.ShadowBounds(post, PlanarShadows.Flatten(cast, 0f));

        Assert.Equal(PlanarShadows.Lift, shadow.Center.Y, 3);
        Assert.True(shadow.Extents.Y < 0.01f, $"a flat box, {shadow.Extents.Y} high");
        var reach = 10f * -cast.X / cast.Y;
        Assert.Equal(-0.5f, shadow.Min.X, 3);
        Assert.Equal(0.5f + reach, shadow.Max.X, 3);
        Assert.True(shadow.Max.X > post.Max.X + 5f);
    }

    [Fact]
    public void ACasterFindsTheStillGroundUnderItAndNoneOverTheOpenWater()
    {
        using var te = new TestEngine();
        PhysicsScene.StaticBox("Rock", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));

        // A loose crate (a body of its own) between the caster and the rock is not ground.
        PhysicsScene.Box("Crate", new Vector3(0f, 1.5f, 0f), mass: 1f);
        var onRock = Caster("On the rock", new Vector3(0f, 3f, 0f));
        var overWater = Caster("Over the water", new Vector3(6f, 3f, 0f));
        te.Step();

        var shadows = new PlanarShadows();
        Assert.True(shadows.TryGround(onRock, out var ground));
        Assert.Equal(1f, ground, 3);
        Assert.False(shadows.TryGround(overWater, out _));

        // Moved off the rock, it looks again and finds nothing.
        onRock.Transform.Position = new Vector3(-6f, 3f, 0f);
        Assert.False(shadows.TryGround(onRock, out _));
    }

    private static MeshRenderer Caster(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().primitive = PrimitiveKind.Sphere;
        var r = o.AddComponent<MeshRenderer>();
        r.castShadows = true;
        return r;
    }
}
