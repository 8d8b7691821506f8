namespace Tetherfall.Platform.Services.Ads;

/// <summary>An ad on screen: which unit, what kind, when it went up and when it may end (real seconds).</summary>
public sealed record ShownAd(string UnitId, AdKind Kind, double StartedAt, double EndsAt);
