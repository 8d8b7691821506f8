using Tetherfall.Platform.Rendering;

namespace Slicing;

/// <summary>
/// Holds the part's own material and the hot "lava" look of a fresh cut. It listens to its part's
/// detachment but changes nothing then: the cut faces get their material from the fracture tool.
/// </summary>
public sealed class SplitMaterialSetter : SplitPartListener
{
    public Material? m_Material;

    public Material? m_Lava;

    protected override void OnPartDetached(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
    }
}
