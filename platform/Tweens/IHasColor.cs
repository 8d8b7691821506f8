using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>A component with a colour that configured tween animations can colour and fade.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
