/*
 * Checks that a ConvexCollider takes its shape from a MeshFilter on the same object and comes to
 * rest on it. xUnit creates the class anew for each test and disposes it afterwards, so the engine
 * lives exactly as long as one test.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;
using P = Tetherfall.Platform.Physics;

namespace Tetherfall.Tests.Physics;

public class MeshColliderWiringTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void AConvexColliderBesideAMeshFilterTakesItsMeshAndRestsOnTheFloor()
    {
        var floor = new SceneObject("floor");
        floor.Transform.LocalScale = new Vector3(20, 1, 20);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<P.BoxCollider>();

        var rock = new SceneObject("rock");
        // Kept inactive while it is put together, so the primitive is chosen before the collider
        // becomes active.
        rock.SetActive(false);
        rock.Transform.Position = new Vector3(0, 3, 0);
        rock.AddComponent<MeshFilter>().primitive = PrimitiveKind.Cone;
        rock.AddComponent<P.Rigidbody>();
        var collider = rock.AddComponent<P.ConvexCollider>();
        rock.SetActive(true);

        t.StepSeconds(3f);
        var cone = Primitives.Shared(PrimitiveKind.Cone).Bounds;
        // At rest the cone's lowest point is on y = 0, so the origin sits at -Min.Y: with a Min.Y
        // of -0.5 that would be 0.5.
        Assert.InRange(rock.Transform.Position.Y, -cone.Min.Y - 0.1f, -cone.Min.Y + 0.1f);
        Assert.True(collider.Bounds.Size.Y > 0.5f);
    }
}
