using System.Collections;
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// A stack of crates that stands frozen until it is set loose: then as many of its bodies as it has
/// children start to fall. <see cref="CheckDistance"/> can set it loose when the player comes near.
/// </summary>
public sealed class BoxRbManager : Behaviour
{
    private const float CheckEvery = 1.5f;

    public Transform? Player;

    public float maxDistance = 12f;

    [NotStored]
    public Transform? MyTransform;

    protected override void Start()
    {
        if (Transform.ChildCount > 0)
        {
            MyTransform = Transform.GetChild(0);
        }
    }

    public void Init()
    {
        var bodies = GetComponentsInChildren<Rigidbody>(true);
        var n = Math.Min(Transform.ChildCount, bodies.Length);
        for (var i = 0; i < n; i++)
        {
            bodies[i].IsKinematic = false;
            bodies[i].WakeUp();
        }
    }

    public IEnumerator CheckDistance()
    {
        var wait = new WaitForSeconds(CheckEvery);
        while (true)
        {
            yield return wait;
            if (MyTransform is not null && Player is not null && Vector3.Distance(MyTransform.Position, Player.Position) <= maxDistance)
            {
                Init();
                yield break;
            }
        }
    }
}
