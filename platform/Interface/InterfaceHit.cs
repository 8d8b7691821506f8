namespace Tetherfall.Platform.Interface;

/// <summary>A graphic under a screen point, with the canvas it belongs to.</summary>
public readonly record struct InterfaceHit(Graphic Graphic, Canvas Canvas);
