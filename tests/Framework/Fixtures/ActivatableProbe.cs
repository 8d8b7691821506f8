using Tetherfall.Platform.Core;
using Zandel.Framework;

namespace Tetherfall.Tests.Framework.Fixtures;

/// <summary>Counts how often it is asked and keeps the state it is given.</summary>
public sealed class ActivatableProbe : Component, IActivatable
{
    public bool State { get; set; } = true;

    public int Asked { get; private set; }

    public bool IsActivated
    {
        get
        {
            Asked++;
            return State;
        }
    }

    public void Activate(bool isActivated) => State = isActivated;
}
