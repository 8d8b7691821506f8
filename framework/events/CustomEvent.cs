/*
 * Runs parameterless callbacks through the inherited backward walk, which calls InvokeEvent for
 * each listener that has a callback; the bool is a dummy, because the base class needs a struct
 * even when there is nothing to carry.
 */
namespace Zandel.Framework.GenericEventSystem;

/// <summary>An event of 0 arguments; listeners run last added first.</summary>
public class CustomEvent : BaseCustomEvent<Action, bool>
{
    private static readonly Type[] ArgTypeList = { typeof(void) };

    public override IReadOnlyList<Type> ArgTypes => ArgTypeList;

    public void Invoke() => InvokeEvents(true);

    protected override BaseCustomAction<Action> GetCustomAction(Action? action) => new CustomAction(action);

    protected override void InvokeEvent(IActionReference<Action> actionReference, bool args)
    {
        // With catching on, a throwing listener is logged and the walk goes on; with it off, the
        // exception leaves Invoke and the listeners added earlier do not run.
        if (SystemSettings.m_CatchExceptions)
        {
            var action = actionReference.Action;
            if (action is null)
            {
                return;
            }

            try
            {
                action();
            }
            catch (Exception exception)
            {
                LogException(exception, actionReference);
            }
        }
        else
        {
            actionReference.Action?.Invoke();
        }
    }

    internal override void Add0ArgsListener(BaseAction baseAction) => AddCorrespondingCustomAction(baseAction);

    internal override void Remove0ArgsListener(BaseAction baseAction) => RemoveCorrespondingCustomAction(baseAction);
}
