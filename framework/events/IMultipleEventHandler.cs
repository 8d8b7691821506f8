namespace Zandel.Framework.GenericEventSystem;

/// <summary>
/// An object that offers actions to stored bindings; the order of <see cref="AddActions"/> is the action
/// index. It calls the kept on-destroy callbacks with itself when it goes away, so bindings to it are undone.
/// </summary>
public interface IMultipleEventHandler
{
    void AddActions(ActionList list);

    void AddOnDestroy(Action<IMultipleEventHandler> action);

    void RemoveOnDestroy(Action<IMultipleEventHandler> action);
}
