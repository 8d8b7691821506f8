using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Physics;

/// <summary>
/// The volume below a ledge: an enemy's body falling in kills the enemy, any other part of it just
/// disappears; ropes go back to their pool and things on the destroyable layers are removed.
/// </summary>
public sealed class FallDetector : Behaviour
{
    /// <summary>Layers whose objects are removed when they fall in.</summary>
    public int m_Destroyables;

    [NotStored]
    private Collider? zone;

    protected override void OnEnable()
    {
        zone = GetComponent<Collider>();
        if (zone is not null)
        {
            FallZones.Current.Add(zone);
        }
    }

    protected override void OnDisable()
    {
        if (zone is not null)
        {
            FallZones.Current.Remove(zone);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Whatever falls in must never break the level, so a failure here is only logged.
        try
        {
            var parent = other.Transform.Parent;
            if (parent is not null && parent.SceneObject.CompareTag(Utility.EnemyTag))
            {
                if (other.CompareTag("Body") && parent.SceneObject.GetComponent<Enemy>() is { } enemy)
                {
                    enemy.Die(true, "fell into the fall zone");
                }

                other.SceneObject.SetActive(false);
            }
            else if (other.CompareTag("Rope"))
            {
                if (other.GetComponentInParent<RopeGunMover>() is { } rope)
                {
                    rope.Des();
                }
                else
                {
                    Destroy(other.SceneObject);
                }
            }
            else if ((m_Destroyables & Physics.LayerBit(other.SceneObject.Layer)) != 0)
            {
                Destroy(other.SceneObject);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Log.Warning("Fall zone {0}: {1}", Name, e.Message);
        }
    }
}
