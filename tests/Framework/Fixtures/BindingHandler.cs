using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Tetherfall.Tests.Framework.Fixtures;

/// <summary>Offers Poke() (0) and TakeInt(int) (1), and writes down what reached it.</summary>
public sealed class BindingHandler : Component, IMultipleEventHandler
{
    public readonly List<string> Calls = new();

    private Action<IMultipleEventHandler>? m_OnDestroy;

    /// <summary>When set, the handler offers no actions at all.</summary>
    public bool OffersNothing { get; set; }

    public int OnDestroyCount => m_OnDestroy?.GetInvocationList().Length ?? 0;

    public void Poke() => Calls.Add("poke");

    public void TakeInt(int value) => Calls.Add("int " + value);

    public void AddActions(ActionList list)
    {
        if (OffersNothing)
        {
            return;
        }

        list.Add(new CustomAction(Poke));
        list.Add(new CustomAction<int>(TakeInt));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    /// <summary>Runs the kept callbacks with the given object, as a handler going away would.</summary>
    public void RunOnDestroy(IMultipleEventHandler? with) => m_OnDestroy?.Invoke(with!);

    protected internal override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
