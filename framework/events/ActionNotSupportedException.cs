/*
 * Signals that an untyped action's callback is not of the exact delegate type an event asks for;
 * the events' add and remove entry points throw it before they touch the listener list, so a
 * refused call leaves the event unchanged.
 */
using System.Runtime.Serialization;

namespace Zandel.Framework.GenericEventSystem;

/// <summary>An action whose argument types do not fit the event it was given to.</summary>
[Serializable]
public class ActionNotSupportedException : Exception
{
    public ActionNotSupportedException()
        : base("BaseAction type is not supported to be added to or removed from the BaseEvent type")
    {
    }

    public ActionNotSupportedException(string message)
        : base(message)
    {
    }

    public ActionNotSupportedException(string message, Exception inner)
        : base(message, inner)
    {
    }

    [Obsolete("Binary serialization of exceptions is obsolete.", DiagnosticId = "SYSLIB0051")]
    protected ActionNotSupportedException(SerializationInfo info, StreamingContext context)
        : base(info, context)
    {
    }
}
