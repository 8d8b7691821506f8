/*
 * Filters the start of flat collisions through a list of flags before passing them on.
 * OnCollisionEnter2D asks ConditionsHold at each contact, so the flags are read at that moment,
 * and OnEnter carries the collision to its listeners. ValidateContent reports entries that could
 * never act as a condition.
 */
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Raises <see cref="OnEnter"/> when a flat collision with this object begins and every condition holds.</summary>
public class EnterCollision2DEvent : Behaviour, IMultipleEvent, IContentValidator
{
    public readonly CustomEvent<Collision2D> OnEnter = new();

    /// <summary>Each entry is read as a flag; missing entries are skipped.</summary>
    [Stored]
    protected EngineObject[]? m_Conditions;

    public EngineObject[]? Conditions
    {
        get => m_Conditions;
        set => m_Conditions = value;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (ConditionsHold())
        {
            OnEnter.Invoke(collision);
        }
    }

    private bool ConditionsHold()
    {
        if (m_Conditions is null)
        {
            return true;
        }

        var result = true;
        // Stops at the first false flag. For true, a missing entry, false, true, the gap is
        // skipped, the third entry ends the loop and the fourth is not read. An empty array gives
        // true, as null does.
        for (var i = 0; i < m_Conditions.Length && result; i++)
        {
            if (m_Conditions[i] is IValueGetter<bool> condition && m_Conditions[i].Alive())
            {
                result = condition.GetValue();
            }
        }

        return result;
    }

    /// <summary>OnEnter (0).</summary>
    public void AddEvents(EventList list) => list.Add(OnEnter);

    public void ValidateContent(ContentValidation validation)
    {
        if (m_Conditions is null)
        {
            return;
        }

        for (var i = 0; i < m_Conditions.Length; i++)
        {
            // The pattern lets null entries through without an error, matching how ConditionsHold
            // skips them.
            if (m_Conditions[i] is { } entry && entry is not IValueGetter<bool>)
            {
                validation.Error($"'{entry.Name}' ({entry.GetType().Name}) cannot be read as a condition (it gives no flag)", $".m_Conditions[{i}]");
            }
        }
    }
}
