using Tetherfall.Platform.Core;

namespace Slicing;

/// <summary>
/// Ties one body part's detachment to the enemy's reaction that fits the part. The enemy is kept as a
/// reference, so the pieces of a cut (copies of the part, loose in the world) still reach it.
/// </summary>
public sealed class EnemySliceReaction : SplitPartListener
{
    public enum PartKind
    {
        Root = 0,
        Deadly = 1,
        NotDeadly = 2,
        UpperRightLeg = 3,
        UpperLeftLeg = 4,
    }

    public PartKind m_Kind = PartKind.NotDeadly;

    public Enemy? m_Enemy;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Enemy ??= GetComponentInParent<Enemy>(true);
    }

    protected override void OnPartDetached(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
        // Every piece of a cut tells its part's story; the one still held where it was adds nothing, and
        // letting it speak first would kill the enemy before the loose piece could show the cut.
        var enemy = m_Enemy;
        if (!enemy.Alive() || thisTransform < 0 || thisTransform >= adjacents.Count || adjacents[thisTransform] is not { IsDetached: true })
        {
            return;
        }

        switch (m_Kind)
        {
            case PartKind.Root:
                enemy.AffectRootSlice(parent, isSplitted, adjacents, thisTransform);
                break;
            case PartKind.Deadly:
                enemy.AffectDeadlySlice(parent, isSplitted, adjacents, thisTransform);
                break;
            case PartKind.UpperRightLeg:
                enemy.AffectUpperRightLegSlice(parent, isSplitted, adjacents, thisTransform);
                break;
            case PartKind.UpperLeftLeg:
                enemy.AffectUpperLeftLegSlice(parent, isSplitted, adjacents, thisTransform);
                break;
            default:
                enemy.AffectNotDeadlySlice(parent, isSplitted, adjacents, thisTransform);
                break;
        }
    }
}
