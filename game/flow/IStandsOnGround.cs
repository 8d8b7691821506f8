using System.Numerics;

/// <summary>
/// Something a designer places that must stand on the ground when the level opens (an enemy, a
/// barrel, ...): the level's layout check looks for ground under <see cref="Feet"/>.
/// </summary>
public interface IStandsOnGround
{
    /// <summary>The point that rests on the ground.</summary>
    Vector3 Feet { get; }

    /// <summary>Whether there is ground (anything solid but its own parts) just under <see cref="Feet"/>.</summary>
    bool HasFooting();
}
