using Tetherfall.Platform.Core;

namespace Slicing;

/// <summary>A part that is never cut itself (a hand, a hat) but goes with the piece it is nearest to.</summary>
public sealed class NonSplittableTransform : SplitTransform
{
    public Transform? m_OriginPoint;

    public override Transform? OriginPoint => m_OriginPoint;
}
