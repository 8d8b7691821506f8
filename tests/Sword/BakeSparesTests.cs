using System.Numerics;
using Slicing;
using Tetherfall.Platform.Geometry;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>The meshes enemies are baked into for their cut are kept one per size and handed out by size.</summary>
public sealed class BakeSparesTests
{
    private static Mesh Sized(int vertices) => new() { Vertices = new Vector3[vertices] };

    [Fact]
    public void ASpareIsHandedOutOnlyForItsOwnSizeAndTheOldestGoesForANewSize()
    {
        var spares = new BakeSpares();
        var small = Sized(100);
        var large = Sized(200);
        spares.Give(small);
        spares.Give(large);
        spares.Give(large);

        // Each size finds its own spare; a size with none gets a new mesh and leaves the others waiting.
        Assert.Same(large, spares.Take(200));
        Assert.False(spares.Holds(200));
        var other = spares.Take(150);
        Assert.NotSame(small, other);
        Assert.True(spares.Holds(100));
        Assert.Same(small, spares.Take(100));

        // Past four, the spare kept longest makes room.
        var four = new[] { Sized(1), Sized(2), Sized(3), Sized(4) };
        foreach (var m in four)
        {
            spares.Give(m);
        }

        spares.Give(Sized(5));
        Assert.False(spares.Holds(1));
        Assert.True(spares.Holds(2) && spares.Holds(5));
    }
}
