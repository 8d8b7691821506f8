/*
 * Feeds the label in its field to the base link, which records it on creation and clears it on
 * destruction.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;

namespace ComponentAssetLinking.Builtins;

public sealed class TextLink : ComponentLink<TextLabel>
{
    [Stored]
    private TextLabel? m_Text;

    [Stored]
    private TextAssetLink? m_Asset;

    public override TextLabel? LinkedObject => m_Text;

    protected override RecordedObjectLink<TextLabel>? LinkedRecordedObject => m_Asset;
}
