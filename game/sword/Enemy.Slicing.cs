using System.Collections;
using Slicing;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Services.Haptics;

/// <summary>
/// The enemy's reactions to its body parts being cut: a cut in a deadly place kills it, one elsewhere
/// only turns the cut parts dead; both upper legs cut bring it down for good. Each body part's
/// detachment reaches the reaction that fits it through its <see cref="EnemySliceReaction"/>.
/// </summary>
public partial class Enemy
{
    [NotStored]
    private bool m_IsRightLegSliced;

    [NotStored]
    private bool m_IsLeftLegSliced;

    // Set by the first cut that reached this enemy: from then on a fall finishes him.
    [NotStored]
    private bool m_IsMaimed;

    public bool IsRightLegSliced => m_IsRightLegSliced;

    public bool IsLeftLegSliced => m_IsLeftLegSliced;

    /// <summary>
    /// A cut enemy who falls (a thigh cut through takes his footing away) is finished: lying at the
    /// player's feet he could not be reached by the blade again, and the level could not be won.
    /// </summary>
    private void Maim()
    {
        if (m_IsMaimed || m_IsDead)
        {
            return;
        }

        m_IsMaimed = true;
        if (IsDown)
        {
            Die(true);
            return;
        }

        OnKnockedDown += FinishMaimed;
    }

    private static void FinishMaimed(Enemy enemy)
    {
        enemy.OnKnockedDown -= FinishMaimed;
        enemy.Die(true);
    }

    public void AffectRootSlice(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
        if (isSplitted)
        {
            AffectDeadlySlice(parent, isSplitted, adjacents, thisTransform);
        }
    }

    public void AffectDeadlySlice(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
        if (m_IsDead)
        {
            return;
        }

        ShowSliceEffects(adjacents, isSplitted, false, thisTransform, false);
        DyingBy("cut by the sword");
        StartRoutine(Dead(true));
    }

    public void AffectNotDeadlySlice(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
        if (m_IsDead)
        {
            return;
        }

        ShowSliceEffects(adjacents, isSplitted, false, thisTransform, false);
        Maim();
    }

    public void AffectUpperRightLegSlice(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
        => AffectLegSlice(ref m_IsRightLegSliced, m_IsLeftLegSliced, isSplitted, adjacents, thisTransform);

    public void AffectUpperLeftLegSlice(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
        => AffectLegSlice(ref m_IsLeftLegSliced, m_IsRightLegSliced, isSplitted, adjacents, thisTransform);

    // One leg cut leaves the enemy standing; the second one kills it.
    private void AffectLegSlice(ref bool thisLeg, bool otherLeg, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
        if (m_IsDead)
        {
            return;
        }

        thisLeg = true;
        Maim();
        if (m_IsDead)
        {
            return;
        }

        if (otherLeg)
        {
            ShowSliceEffects(adjacents, isSplitted, false, thisTransform, false);
            DyingBy("both legs cut by the sword");
            StartRoutine(Dead(true));
        }
    }

    /// <summary>
    /// The cut parts turn to the dead material, freeze a while later and, when they were cut themselves,
    /// vanish a while after that; nothing happens unless the part that was cut has come loose.
    /// </summary>
    private void ShowSliceEffects(List<SplitTransform> adjacents, bool isSplitted, bool headShot, int mainIndex, bool deadPart)
    {
        if (mainIndex < 0 || mainIndex >= adjacents.Count || adjacents[mainIndex] is not { IsDetached: true })
        {
            return;
        }

        foreach (var part in adjacents)
        {
            if (part is null || !part.Alive())
            {
                continue;
            }

            if (m_DeadMaterial is not null && part.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.materials = new List<Material> { m_DeadMaterial };
            }

            if (part.GetComponent<Rigidbody>() is { } body)
            {
                StartRoutine(FreezeAfter(body, m_KinematicDeadPartsDelay));
            }

            if (isSplitted)
            {
                if (headShot)
                {
                    VibrationManager.instance?.DoVibrate(0);
                }
                else if (VibrationManager.instance is { VibrateEnable: true })
                {
                    HapticsService.Current.Haptic(HapticType.Success);
                }

                Destroy(part.SceneObject, m_DestroyBodyDelay);
            }

            if (deadPart && GameManager.instance.Alive())
            {
                GameManager.instance.HitDeadPrt(part.Transform, 1);
            }
        }
    }

    private static IEnumerator FreezeAfter(Rigidbody body, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (body.Alive())
        {
            body.IsKinematic = true;
        }
    }
}
