using System.Numerics;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

/// <summary>
/// The look of a rope in flight: a thin line from the gun's muzzle to the hook, and the hook itself only
/// once it is out of the camera's near range, so a shot never covers the player's view. The line holds
/// while the rope is pushed forward and a short moment after it strikes, then it is let go.
/// </summary>
public sealed class RopeLine : Behaviour, IContentValidator
{
    /// <summary>A thin box stretched between the muzzle and the hook (its own length is 1 along Z).</summary>
    public Transform? line;

    /// <summary>Where the line ends on the projectile (the hook's tail).</summary>
    public Transform? end;

    /// <summary>The hook's renderers, hidden while the hook is nearer the camera than <see cref="nearRange"/>.</summary>
    public Renderer[] hookRenderers = Array.Empty<Renderer>();

    public float nearRange = 4f;

    public float width = 0.035f;

    /// <summary>Seconds the line stays after the rope struck something.</summary>
    public float holdAfterStrike = 0.25f;

    [NotStored]
    private Transform? anchor;

    [NotStored]
    private RopeGunMover? mover;

    [NotStored]
    private float heldFor;

    /// <summary>Ties the line to a muzzle for this flight.</summary>
    public void Launch(Transform? muzzle)
    {
        anchor = muzzle;
        heldFor = 0f;
        mover ??= GetComponent<RopeGunMover>();
        SetHookShown(false);
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var cam = Camera.Main;
        var hook = (end ?? Transform).Position;
        SetHookShown(cam is null || Vector3.Distance(cam.Transform.Position, hook) >= nearRange);

        if (line is null)
        {
            return;
        }

        if (mover is not null && mover.Stopped)
        {
            heldFor += Time.DeltaTime;
        }

        var from = anchor.Alive() ? anchor!.Position : hook;
        var span = hook - from;
        var length = span.Length();
        var shown = anchor.Alive() && length > 1e-3f && heldFor <= holdAfterStrike;
        if (line.SceneObject.ActiveSelf != shown)
        {
            line.SceneObject.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        line.SetPositionAndRotation((from + hook) * 0.5f, Euler.LookRotation(span / length, Vector3.UnitY));
        line.LocalScale = new Vector3(width, width, length);
    }

    private void SetHookShown(bool shown)
    {
        foreach (var r in hookRenderers)
        {
            if (r is not null && r.Enabled != shown)
            {
                r.Enabled = shown;
            }
        }
    }

    public void ValidateContent(ContentValidation validation)
    {
        if (line is null)
        {
            validation.Error("the line (a thin box to stretch from the muzzle) is missing", ".line");
        }

        if (nearRange < 0f || width <= 0f)
        {
            validation.Error("the near range must not be negative and the width must be positive", ".width");
        }
    }
}
