using Tetherfall.Platform.Core;

/// <summary>
/// Every enemy death of an engine's levels as it happens, for whoever keeps a record of them (the
/// autoplay bot's report says when, how and where each enemy died).
/// </summary>
public sealed class EnemyDeaths
{
    /// <summary>Raised once for each enemy, as it is marked dead; <see cref="Enemy.DiedBy"/> says how.</summary>
    public event Action<Enemy>? Died;

    public static EnemyDeaths For(Engine engine) => engine.Service(static _ => new EnemyDeaths());

    public static EnemyDeaths Current => For(Engine.Current);

    internal void Raise(Enemy enemy) => Died?.Invoke(enemy);
}
