/*
 * Clears the powers' flags in Start, then waits for the game manager's OnStartGame and activates
 * the powers whose flags were set in between.
 */
using Tetherfall.Platform.Core;
using Zandel.Framework.PrimaryResourceSystem;

namespace GamePlay;

/// <summary>Turns the powers chosen before the level into active gun powers when play starts; a choice never outlives its level.</summary>
public sealed class SuperPowerActivator : Behaviour
{
    [Serializable]
    public sealed class PowerEnable
    {
        public GameManager.GunPowerMode m_Power;

        /// <summary>
        /// An entry with no flag is skipped by both loops, so its power is not activated here.
        /// </summary>
        public BoolResource? m_IsEnabled;
    }

    public PowerEnable[] m_Powers = Array.Empty<PowerEnable>();

    private GameManager? game;
    private Action? started;

    protected override void Start()
    {
        foreach (var p in m_Powers)
        {
            p.m_IsEnabled?.SetValue(false);
        }

        game = GameManager.instance;
        if (game.Alive())
        {
            started ??= Activate;
            game.OnStartGame += started;
        }
    }

    protected override void OnDestroy()
    {
        // The handler is null if Start never ran or found no live game, so there is nothing to
        // remove.
        if (game.Alive() && started is not null)
        {
            game.OnStartGame -= started;
        }
    }

    private void Activate()
    {
        foreach (var p in m_Powers)
        {
            if (p.m_IsEnabled is { } flag && flag.GetValue())
            {
                GameManager.instance?.ActivatePower(p.m_Power);
            }
        }
    }
}
