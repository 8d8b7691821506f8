/*
 * Instantiates the stored template on request, either at a position carried by the event or where
 * this component stands. Both overloads read the template's rotation at the time of the call and
 * do nothing when no template is set. The new copy is neither returned nor kept, so callers get no
 * handle to it from here.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.Spawning;

/// <summary>Makes copies of an object template, with the template's rotation and no parent.</summary>
public class SpawnAction : Component, IMultipleEventHandler
{
    [Stored]
    protected SceneObject? m_Spawnee;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public SceneObject? Spawnee
    {
        get => m_Spawnee;
        set => m_Spawnee = value;
    }

    /// <summary>A copy at (x, y, 0).</summary>
    public void SpawnObject(Vector2 position)
    {
        if (m_Spawnee is not null)
        {
            // Depth is fixed at 0 whatever the z of this component or the template; the overload
            // below keeps this component's own z.
            EngineObject.Instantiate(m_Spawnee, new Vector3(position.X, position.Y, 0f), m_Spawnee.Transform.Rotation);
        }
    }

    /// <summary>A copy at this component's position.</summary>
    public void SpawnObject()
    {
        if (m_Spawnee is not null)
        {
            EngineObject.Instantiate(m_Spawnee, Transform.Position, m_Spawnee.Transform.Rotation);
        }
    }

    /// <summary>SpawnObject(position) (0), SpawnObject() (1).</summary>
    public void AddActions(ActionList list)
    {
        // The Vector2 type argument picks the overload that takes a position.
        list.Add(new CustomAction<Vector2>(SpawnObject));
        list.Add(new CustomAction(SpawnObject));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
