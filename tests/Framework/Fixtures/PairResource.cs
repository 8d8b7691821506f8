/*
 * Implements the resource with two fields: SetValueInternal stores the pair, GetValue hands both
 * back, Save only counts its calls, and Load leaves the pair as it is.
 */
using Zandel.Framework.PrimaryResourceSystem;

namespace Tetherfall.Tests.Framework.Fixtures;

/// <summary>A two-value resource kept in memory only.</summary>
public sealed class PairResource : ValueResource<int, float>
{
    private int first;
    private float second;

    public int Saves { get; private set; }

    public override void GetValue(out int value1, out float value2)
    {
        value1 = first;
        value2 = second;
    }

    protected override void SetValueInternal(int value1, float value2)
    {
        first = value1;
        second = value2;
    }

    public override void Save() => Saves++;

    public override void Load()
    {
    }
}
