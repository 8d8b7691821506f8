/*
 * Holds a state machine as lists whose entries refer to each other by name: states name clips,
 * transitions name states, and conditions name parameters. The Find methods resolve those names by
 * scanning a list in order, matching case exactly and returning the first match or null, so a
 * later entry with a duplicate name is never found. ValidateContent runs the same lookups over the
 * references and reports those that resolve to nothing, without changing the data.
 */
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Animation;

/// <summary>
/// The designer's state machine for animators: parameters, clips of keyframes on child transforms,
/// states that play clips, and transitions between them. Shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController : AssetRecord, IContentValidator
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimationClip> clips = new();
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();

    /// <summary>The state entered first; empty takes the first state.</summary>
    public string defaultState = "";

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.name == name)
            {
                return s;
            }
        }

        return null;
    }

    public AnimationClip? FindClip(string name)
    {
        // An empty name means no clip, even if a clip in the list has an empty name itself.
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        foreach (var c in clips)
        {
            if (c.name == name)
            {
                return c;
            }
        }

        return null;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in parameters)
        {
            if (p.name == name)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Null when there are no states, and also when a non-empty name matches none: it does not fall
    /// back to the first state.
    /// </summary>
    public AnimatorState? DefaultState => string.IsNullOrEmpty(defaultState) ? (states.Count > 0 ? states[0] : null) : FindState(defaultState);

    public void ValidateContent(ContentValidation errors)
    {
        if (states.Count == 0)
        {
            errors.Error("an animator controller needs at least one state", ".states");
        }

        if (!string.IsNullOrEmpty(defaultState) && FindState(defaultState) is null)
        {
            errors.Error($"no state named '{defaultState}'", ".defaultState");
        }

        for (var i = 0; i < states.Count; i++)
        {
            if (!string.IsNullOrEmpty(states[i].clip) && FindClip(states[i].clip) is null)
            {
                errors.Error($"no clip named '{states[i].clip}'", $".states[{i}].clip");
            }
        }

        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // An empty name or "Any" skips the lookup, so a state called "Any" cannot be singled
            // out as a source.
            if (!t.FromAnyState && FindState(t.from) is null)
            {
                errors.Error($"no state named '{t.from}'", $".transitions[{i}].from");
            }

            if (FindState(t.to) is null)
            {
                errors.Error($"no state named '{t.to}'", $".transitions[{i}].to");
            }

            for (var c = 0; c < t.conditions.Count; c++)
            {
                if (FindParameter(t.conditions[c].parameter) is null)
                {
                    // The second condition of the first transition is reported at
                    // .transitions[0].conditions[1].parameter.
                    errors.Error($"no parameter named '{t.conditions[c].parameter}'", $".transitions[{i}].conditions[{c}].parameter");
                }
            }
        }
    }
}
