using Tetherfall.Platform.Core;

namespace Qen.Framework.Feel;

/// <summary>A marker for designers; it does nothing by itself.</summary>
public sealed class FeelTime : Component
{
}
