namespace Tetherfall.Platform.Tweens;

/// <summary>One entry of a sequence: a tween or a callback at a time on its timeline.</summary>
internal readonly record struct SequenceItem(double Start, TweenCore? Tween, Action? Callback);
