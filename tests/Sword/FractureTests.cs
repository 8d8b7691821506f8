using System.Numerics;
using Slicing;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>The blade that breaks body parts, on the sword range's enemy built of breakable parts.</summary>
public sealed class FractureTests
{
    private static SliceOnCollision Blade(SwordRange r) => SwordRange.Get("Player/Sword Rig/Arm/Blade/Fracture Edge").GetComponent<SliceOnCollision>()!;

    private static Collider PartCollider(Enemy e, string part) => e.Transform.Find(part)!.SceneObject.GetComponent<BoxCollider>()!;

    private static Enemy PlaceEnemy(SwordRange r, Vector3 at)
    {
        var e = r.Place(SwordRange.ShatterEnemy, at).GetComponent<Enemy>()!;
        r.T.StepSeconds(0.2f);
        return e;
    }

    [Fact]
    public void AHeadShotTakesTheHeadColliderOffCutsTheHeadAndKillsTheEnemyOnce()
    {
        using var r = new SwordRange();
        var enemy = PlaceEnemy(r, new Vector3(2, 0, 4));
        var blade = Blade(r);
        var head = enemy.Transform.Find("Head/HeadCollider")!.SceneObject.GetComponent<Collider>()!;
        var shots = 0;
        blade.OnHeadshotTarget.AddListener(() => shots++);
        r.Drag(new Vector2(360, 500), new Vector2(380, 500), 1);

        blade.Contact(head, head.Transform.Position);
        Assert.Equal(1, shots);
        Assert.Contains(r.T.Log.Entries, e => e.Message == "HeadShot!");
        Assert.False(head.SceneObject.ActiveSelf);
        Assert.Equal(1, blade.Fractures);
        Assert.True(blade.hasSliced);

        r.T.Step(3);
        Assert.True(enemy.IsDead);
        Assert.Equal(1, r.Game.EnemyDown);
        Assert.Equal(2, SceneObject.FindAll<SplitDistinguisher>().Count(p => p.Name == "Head"));
        r.T.StepSeconds(1f);
        Assert.Equal(1, r.Game.EnemyDown);
    }
}
