using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;

namespace ComponentAssetLinking.Builtins;

/// <summary>Links an interface slider; the field keeps the name designers' data already uses.</summary>
public sealed class SliderLink : ComponentLink<Slider>
{
    [Stored]
    private Slider? m_Rigidbody;

    [Stored]
    private SliderAssetLink? m_Asset;

    public override Slider? LinkedObject => m_Rigidbody;

    protected override RecordedObjectLink<Slider>? LinkedRecordedObject => m_Asset;
}
