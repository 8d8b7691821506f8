using System.Collections;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;

namespace Zandel.Framework.Audio;

public static class AudioUtility
{
    /// <summary>
    /// A routine that lowers the source's volume linearly to nothing over <paramref name="duration"/> seconds of
    /// game time (or of real time, for music that fades on a paused screen too). It ends when the time is up;
    /// the last volume set is that of the frame before, not 0.
    /// </summary>
    public static IEnumerator MuteSmoothly(AudioSource source, float duration, bool realTime = false)
    {
        var start = realTime ? Time.RealTime : Time.GameTime;
        var startVolume = source.Volume;
        float elapsed;
        while ((elapsed = (realTime ? Time.RealTime : Time.GameTime) - start) < duration)
        {
            if (!source.Alive())
            {
                yield break;
            }

            source.Volume = startVolume * (1f - elapsed / duration);
            yield return null;
        }
    }
}
