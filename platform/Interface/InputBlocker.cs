namespace Tetherfall.Platform.Interface;

/// <summary>
/// An invisible element that swallows every pointer over its rectangle while it is enabled (for
/// example while coins fly to the counter), so nothing below it and nothing in the world is touched.
/// </summary>
public sealed class InputBlocker : Graphic
{
}
