using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Tetherfall.Tests.Framework.Fixtures;

/// <summary>Offers a plain event (0), an (int, float) event (1) and a (float) event (2).</summary>
public sealed class BindingSource : Component, IMultipleEvent
{
    public readonly CustomEvent Plain = new();
    public readonly CustomEvent<int, float> IntFloat = new();
    public readonly CustomEvent<float> FloatOnly = new();

    public void AddEvents(EventList list)
    {
        list.Add(Plain);
        list.Add(IntFloat);
        list.Add(FloatOnly);
    }
}
