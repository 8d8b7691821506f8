namespace Zandel.Framework.Timers;

/// <summary>Rounds elapsed time down to whole snap steps and tells when the rounded value moves on.</summary>
public static class TimeSnapper
{
    /// <summary>
    /// Snaps <paramref name="elapsedTime"/> down to a multiple of <paramref name="snap"/> (the remainder keeps
    /// the sign of the elapsed time); when that differs from <paramref name="prevSnappedTime"/> at all, stores
    /// it there and returns true.
    /// </summary>
    public static bool SnapTime(float elapsedTime, float snap, ref float prevSnappedTime)
    {
        var snapped = elapsedTime - (elapsedTime % snap);
        if (MathF.Abs(snapped - prevSnappedTime) > float.Epsilon)
        {
            prevSnappedTime = snapped;
            return true;
        }

        return false;
    }
}
