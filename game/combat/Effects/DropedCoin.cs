/*
 * Moves the coin by hand in a single routine started by GotoPlayer, using the player found when
 * the object was enabled.
 */
using System.Collections;
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>A coin dropped in the level: told to, it rises, then flies to the player and is gone.</summary>
public sealed class DropedCoin : Behaviour
{
    private const float RiseTime = 1f;
    private const float GoneAfterRise = 4f;

    public Collider? collider;

    public Rigidbody? rigidbody;

    [NotStored]
    public Transform? player;

    /// <summary>
    /// Set at the top of the rise, not where the coin first lay; the flight starts from here.
    /// </summary>
    [NotStored]
    public Vector3 initPosition;

    protected override void OnEnable() => player = SceneObject.FindWithTag("Player")?.Transform;

    public void GotoPlayer() => StartRoutine(Fly());

    private IEnumerator Fly()
    {
        // Collisions and physics are switched off first, so that neither disturbs the positions
        // written below.
        if (collider is not null)
        {
            collider.Enabled = false;
        }

        if (rigidbody is not null)
        {
            rigidbody.IsKinematic = true;
        }

        var from = Transform.Position;
        var to = from + new Vector3(0f, Rng.Range(1, 5), 0f);
        for (var t = 0f; t < RiseTime;)
        {
            t += Time.DeltaTime;
            // The clamp makes the last step land exactly on the end point when the frame time
            // overshoots.
            Transform.Position = Vector3.Lerp(from, to, GameMath.Clamp01(t / RiseTime));
            yield return null;
        }

        initPosition = Transform.Position;
        Transform.Rotation = Quaternion.Identity;
        // Counted from the end of the rise, and longer than the longest flight of 2.5 seconds.
        Destroy(SceneObject, GoneAfterRise);
        var flight = Rng.Range(1f, 2.5f);
        for (var t = 0f; t < flight;)
        {
            t += Time.DeltaTime;
            // Read every frame so that the coin follows a moving player; with no living player it
            // stays where it is.
            var target = player is not null && player.Alive() ? player.Position : initPosition;
            Transform.Position = Vector3.Lerp(initPosition, target, GameMath.Clamp01(t / flight));
            yield return null;
        }
    }
}
