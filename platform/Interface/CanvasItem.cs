namespace Tetherfall.Platform.Interface;

/// <summary>One graphic of a canvas as the last layout pass found it, with its groups applied.</summary>
internal readonly record struct CanvasItem(Graphic Graphic, float Alpha, bool BlocksPointer);
