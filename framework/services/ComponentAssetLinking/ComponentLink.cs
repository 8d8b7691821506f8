using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace ComponentAssetLinking;

/// <summary>A component that puts a thing of its scene into an asset link when created and takes it out when destroyed.</summary>
public abstract class ComponentLink<T> : Behaviour, IObjectLink<T> where T : EngineObject
{
    public abstract T? LinkedObject { get; }

    protected abstract RecordedObjectLink<T>? LinkedRecordedObject { get; }

    protected override void OnCreate()
    {
        var record = LinkedRecordedObject;
        if (record is null)
        {
            // Nothing to link into: the scene must set the asset record.
            Log.Warning("{0} on {1} has no asset link set, so nothing was linked.", GetType().Name, SceneObject.Name);
            return;
        }

        record.Link(LinkedObject);
    }

    protected override void OnDestroy() => LinkedRecordedObject?.Unlink(LinkedObject);
}
