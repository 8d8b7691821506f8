using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// Fades, disables or lets pointers through a whole subtree at once: its alpha multiplies every graphic
/// below it, and with <see cref="BlocksPointer"/> off its graphics take no hits (fades and screens
/// that must not swallow touches).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Stored] private float alpha = 1f;
    [Stored] private bool interactable = true;
    [Stored] private bool blocksPointer = true;
    [Stored] private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksPointer
    {
        get => blocksPointer;
        set => blocksPointer = value;
    }

    /// <summary>Starts afresh instead of combining with groups above.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }
}
