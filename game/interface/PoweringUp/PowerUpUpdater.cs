/*
 * Subscribes to OnPowerUp of every live button while enabled and answers each purchase by
 * redrawing the other buttons.
 */
using Tetherfall.Platform.Core;

namespace UI.PoweringUp;

/// <summary>After one power-up is bought, the others redraw at once: the spend changes what they can afford.</summary>
public sealed class PowerUpUpdater : Behaviour
{
    [Stored] private PowerUpButton?[] m_PowerUpButtons = Array.Empty<PowerUpButton?>();

    public PowerUpButton?[] PowerUpButtons
    {
        get => m_PowerUpButtons;
        set => m_PowerUpButtons = value;
    }

    protected override void OnEnable()
    {
        foreach (var button in m_PowerUpButtons)
        {
            if (button.Alive())
            {
                button.OnPowerUp += OnPowerUp;
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var button in m_PowerUpButtons)
        {
            if (button.Alive())
            {
                button.OnPowerUp -= OnPowerUp;
            }
        }
    }

    private void OnPowerUp(PowerUpButton upgraded)
    {
        foreach (var button in m_PowerUpButtons)
        {
            // The upgraded button is skipped because it redraws itself in ShowUpgrade, after its
            // own delay and together with its effect and sound; redrawing it here would show the
            // new level too early.
            if (button.Alive() && !ReferenceEquals(button, upgraded))
            {
                button.UpdateUI();
            }
        }
    }
}
