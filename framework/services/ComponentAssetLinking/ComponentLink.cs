using System.Reflection;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace ComponentAssetLinking;

/// <summary>A component that puts a thing of its scene into an asset link when created and takes it out when destroyed.</summary>
public abstract class ComponentLink<T> : Behaviour, IObjectLink<T>, IContentValidator where T : EngineObject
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

    /// <summary>
    /// A link that would link nothing is a content error at its empty field: the designer field that
    /// names the linked thing, and the asset link it goes into.
    /// </summary>
    public void ValidateContent(ContentValidation validation)
    {
        if (LinkedObject is null)
        {
            var field = FieldOf(typeof(T));
            validation.Error($"{field ?? "the linked field"} is empty: set it to the {typeof(T).Name} that this link puts into its asset link", field is null ? "" : "." + field);
        }

        if (LinkedRecordedObject is null)
        {
            var field = FieldOf(typeof(RecordedObjectLink<T>));
            validation.Error($"{field ?? "the asset field"} is empty: set it to the asset link that the {typeof(T).Name} goes into", field is null ? "" : "." + field);
        }
    }

    // The designer field of this link type whose values are of the given type.
    private string? FieldOf(Type valueType)
        => StoredFields.Of(GetType()).FirstOrDefault(f => valueType.IsAssignableFrom(f.FieldType))?.Name;
}
