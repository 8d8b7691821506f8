using Tetherfall.Platform.Physics;

namespace Tetherfall.Platform.Core;

/// <summary>Contact notifications, sent after the physics step to the objects of the colliders and bodies involved.</summary>
public abstract partial class Behaviour
{
    /// <summary>Another collider started to overlap a trigger on this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every physics step while the overlap lasts, after the step it began in.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The overlap ended: the collider left, or was disabled, deactivated or destroyed inside.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Two solid colliders started to touch. The record is reused while the contact lasts.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Two flat colliders started to touch.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Collision2D collision)
    {
    }
}
