/*
 * Passes a part's detach notice on to CheckDetaching, which a derived class supplies, but only if
 * the part's own entry in the adjacents list reads as detached.
 */
namespace Slicing;

/// <summary>Reacts when its part comes loose: the derived kinds decide what a loose part does.</summary>
public abstract class SplitDetacher : SplitPartListener
{
    protected override void OnPartDetached(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
        => CheckIfDetached(parent, isSplitted, adjacents, thisTransform);

    public void CheckIfDetached(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
        // A null entry or an index outside the list drops the notice: with two adjacents, -1 and 2
        // both do nothing.
        if (thisTransform >= 0 && thisTransform < adjacents.Count && adjacents[thisTransform] is { IsDetached: true })
        {
            CheckDetaching(parent, isSplitted, adjacents, thisTransform);
        }
    }

    public abstract void CheckDetaching(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform);
}
