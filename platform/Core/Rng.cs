/*
 * Passes each draw on to the random source of the current engine and keeps no state of its own.
 */
using System.Numerics;

namespace Tetherfall.Platform.Core;

/// <summary>The current engine's random source, for game code.</summary>
public static class Rng
{
    /// <summary>
    /// Looked up at every draw, so a change of current engine counts from the next call.
    /// </summary>
    private static GameRandom R => Engine.Current.Random;

    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);

    public static float Range(float min, float maxInclusive) => R.Range(min, maxInclusive);

    public static float Value => R.Value;

    public static Vector3 InsideUnitSphere => R.InsideUnitSphere;

    public static Vector3 OnUnitSphere => R.OnUnitSphere;

    public static Vector2 InsideUnitCircle => R.InsideUnitCircle;
}
