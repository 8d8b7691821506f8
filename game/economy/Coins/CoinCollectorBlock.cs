/*
 * Listens to a CoinCollector while enabled, switching a Graphic on when a collection starts and
 * off when its end is raised.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;

namespace UI;

/// <summary>Covers the interface while coins fly, so no button is pressed half-way through a reward.</summary>
public sealed class CoinCollectorBlock : Behaviour
{
    public CoinCollector? coinCollector;
    public Graphic? block;

    private Action? enableBlock;
    private Action? disableBlock;

    protected override void OnEnable()
    {
        // Kept in fields because OnDisable must remove the same delegates; a fresh lambda would
        // match nothing.
        enableBlock ??= () => SetBlock(true);
        disableBlock ??= () => SetBlock(false);
        if (coinCollector is not null)
        {
            coinCollector.OnStartCollecting += enableBlock;
            coinCollector.OnEndCollecting += disableBlock;
        }

        // An end raised while disabled goes unheard, so a leftover cover is cleared here.
        SetBlock(false);
    }

    protected override void OnDisable()
    {
        if (coinCollector is not null)
        {
            coinCollector.OnStartCollecting -= enableBlock!;
            coinCollector.OnEndCollecting -= disableBlock!;
        }
    }

    private void SetBlock(bool on)
    {
        if (block.Alive())
        {
            block.Enabled = on;
        }
    }
}
