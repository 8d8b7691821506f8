using System.Numerics;

namespace Tetherfall.Platform.Interface;

/// <summary>A finger's press, move or release as interface elements see it (screen pixels, origin bottom left).</summary>
public readonly record struct PointerEvent(int FingerId, Vector2 Position, Vector2 PressPosition, Graphic? Hit);
