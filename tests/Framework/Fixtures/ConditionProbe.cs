using Tetherfall.Platform.Core;
using Zandel.Framework;

namespace Tetherfall.Tests.Framework.Fixtures;

/// <summary>A flag that counts how often it is read.</summary>
public sealed class ConditionProbe : Component, IValueGetter<bool>
{
    public bool Value { get; set; } = true;

    public int Asked { get; private set; }

    public bool GetValue()
    {
        Asked++;
        return Value;
    }
}
