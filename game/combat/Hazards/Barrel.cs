using Tetherfall.Platform.Content;
using System.Collections;
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Physics;

/// <summary>
/// A barrel that goes off when it is knocked hard, struck by a blast or cut; nearby barrels go off with
/// it. A strong barrel's blast kills the enemies it reaches, a normal one only throws them.
/// </summary>
public sealed class Barrel : Behaviour, IContentValidator, IStandsOnGround
{
    /// <summary>Speed, in units per second, at which a knocked barrel goes off.</summary>
    public const float BlowUpSpeed = 8.5f;

    /// <summary>Barrels whose collider lies this close go off with this one.</summary>
    public const float ChainRadius = 5f;

    private const float ArmAfter = 1.5f;
    private const float StartBlastAfter = 0.3f;

    /// <summary>The broken barrel, with its <see cref="Explosion"/> below it; hidden until the blast.</summary>
    public SceneObject? DesBurrel;

    /// <summary>A strong blast, which kills.</summary>
    public bool Pro;

    /// <summary>Goes off by itself just after the level starts.</summary>
    public bool OnStartDest;

    public Rigidbody? rb;

    [NotStored]
    public bool explode;

    /// <summary>Armed: a hard knock sets it off. Not in the first moments, while the level settles.</summary>
    [NotStored]
    public bool Detector;

    protected override void OnCreate() => rb ??= GetComponent<Rigidbody>();

    /// <summary>The middle of the barrel's bottom.</summary>
    public Vector3 Feet
    {
        get
        {
            var p = Transform.Position;
            return GetComponent<Collider>() is { } c ? new Vector3(p.X, c.Bounds.Min.Y, p.Z) : p;
        }
    }

    /// <summary>Ground just under the barrel's bottom: anything solid the downward probe meets but the barrel itself.</summary>
    public bool HasFooting()
        => Physics.RaycastAll(Feet + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, 0.6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            .Any(hit => hit.Collider is { } c && !ReferenceEquals(c.SceneObject, SceneObject));

    protected override void Start()
    {
        // The broken barrel is made ready now, so that the blast switches it on without making garbage.
        if (DesBurrel is not null && !DesBurrel.ActiveSelf)
        {
            Physics.Prepare(DesBurrel);
            foreach (var p in DesBurrel.GetComponentsInChildren<ParticleSystem>(true))
            {
                p.Reserve();
            }
        }

        StartRoutine(Arm());
    }

    private IEnumerator Arm()
    {
        if (OnStartDest)
        {
            yield return new WaitForSeconds(StartBlastAfter);
            Hit();
            yield return new WaitForSeconds(ArmAfter - StartBlastAfter);
        }
        else
        {
            yield return new WaitForSeconds(ArmAfter);
        }

        Detector = true;
    }

    protected override void Update()
    {
        if (Detector && !explode && rb is not null && rb.Speed >= BlowUpSpeed)
        {
            Hit();
        }
    }

    public void Hit()
    {
        if (explode || IsDestroyed)
        {
            return;
        }

        var parent = Transform.Parent;
        if (parent is not null)
        {
            parent.SceneObject.Layer = 0;
        }

        explode = true;
        var own = GetComponent<Collider>();
        if (own is not null)
        {
            own.Enabled = false;
        }

        var position = Transform.Position;
        ChainNear(position);

        if (GameManager.instance.Alive())
        {
            GameManager.instance.CreateExplosionParticle(position, Pro);
        }

        if (DesBurrel is not null)
        {
            DesBurrel.SetActive(true);
            DesBurrel.GetComponentInChildren<Explosion>()?.ExplodeSelf(Pro);
        }

        Destroy(SceneObject);
    }

    // Barrels that went off have no collider left and are not set off twice, so the chain ends.
    private static void ChainNear(System.Numerics.Vector3 position)
    {
        using (OverlapBuffers.Rent(out var near))
        {
            Physics.OverlapSphere(position, ChainRadius, near);
            for (var i = 0; i < near.Count; i++)
            {
                if (near[i].GetComponent<Barrel>() is { explode: false } other)
                {
                    other.Hit();
                }
            }
        }
    }

    public void ValidateContent(ContentValidation validation)
    {
        if (DesBurrel is null)
        {
            validation.Error("the broken barrel (DesBurrel) is missing", ".DesBurrel");
        }
        else if (DesBurrel.GetComponentInChildren<Explosion>(true) is null)
        {
            validation.Error("the broken barrel has no Explosion below it", ".DesBurrel");
        }
    }
}
