using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tetherfall.Platform.Content;

namespace Tetherfall.Platform.Core;

/// <summary>
/// Deep copies of object trees: every object and component of the tree is copied, and references that
/// point inside the tree are pointed at the copies. References outside the tree are kept.
/// </summary>
internal static class Cloner
{
    // A level builds hundreds of template copies; their look-up maps and pair lists are reused rather
    // than made anew for each. Copies run on the engine's thread, and one copy may start another.
    [ThreadStatic]
    private static Stack<Dictionary<object, object>>? spareMaps;

    [ThreadStatic]
    private static Stack<List<(Component, Component)>>? sparePairs;

    /// <summary>An empty map from originals to copies; give it back with <see cref="ReturnMap"/>.</summary>
    internal static Dictionary<object, object> RentMap()
        => spareMaps is { Count: > 0 } maps ? maps.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

    internal static void ReturnMap(Dictionary<object, object> map)
    {
        map.Clear();
        (spareMaps ??= new()).Push(map);
    }

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays, bool copyChildren = true)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate the destroyed object {original.Name}.", nameof(original));
        }

        if (original is AssetRecord record)
        {
            return (T)(EngineObject)CloneRecord(record);
        }

        var sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original)),
        };

        var map = RentMap();
        try
        {
            // A component is copied with its object made whole, so that the copy of the component exists to hand back.
            var copyRoot = CopyTree(sourceRoot, map, copyChildren, rootMayWait: original is SceneObject);
            return PlaceCopy(original, sourceRoot, copyRoot, map, parent, position, rotation, worldPositionStays);
        }
        finally
        {
            ReturnMap(map);
        }
    }

    private static T PlaceCopy<T>(T original, SceneObject sourceRoot, SceneObject copyRoot, Dictionary<object, object> map, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
        where T : EngineObject
    {
        // Place the copy before anything in it runs.
        var engine = Engine.Current;
        var t = copyRoot.Transform;
        if (parent is not null)
        {
            t.AttachRaw(parent);
            if (position is { } p)
            {
                t.Position = p;
                t.Rotation = rotation ?? Quaternion.Identity;
            }
            else if (worldPositionStays)
            {
                t.Position = sourceRoot.Transform.Position;
                t.Rotation = sourceRoot.Transform.Rotation;
            }
        }
        else
        {
            engine.Scenes.ActiveSceneOrPersistent.AddRoot(copyRoot);
            if (position is { } p)
            {
                t.Position = p;
                t.Rotation = rotation ?? Quaternion.Identity;
            }
            else
            {
                // A root copy stands where the original stands in the world.
                t.Position = sourceRoot.Transform.Position;
                t.Rotation = sourceRoot.Transform.Rotation;
                t.LocalScale = sourceRoot.Transform.LossyScale;
            }
        }

        engine.Lifecycle.RefreshTree(copyRoot);
        return (T)map[original];
    }

    /// <summary>Copies a tree without placing it anywhere: the copy is detached and gets no calls.</summary>
    internal static SceneObject CopyTree(SceneObject sourceRoot, Dictionary<object, object> map, bool copyChildren = true, bool rootMayWait = true)
    {
        var pairs = sparePairs is { Count: > 0 } spare ? spare.Pop() : new List<(Component, Component)>();
        var outer = deferring;
        deferring = null;
        try
        {
            var copyRoot = CopyObjects(sourceRoot, null, map, pairs, copyChildren, rootMayWait);
            CopyAllFields(pairs, map);
            deferring?.Remember(map);
            return copyRoot;
        }
        finally
        {
            deferring = outer;
            pairs.Clear();
            (sparePairs ??= new()).Push(pairs);
        }
    }

    // Fields are copied once every object exists; a reference that makes a deferred part now adds its pairs.
    private static void CopyAllFields(List<(Component, Component)> pairs, Dictionary<object, object> map)
    {
        var before = current;
        current = (map, pairs);
        try
        {
            for (var i = 0; i < pairs.Count; i++)
            {
                CopyFields(pairs[i].Item1, pairs[i].Item2, map);
            }
        }
        finally
        {
            current = before;
        }
    }

    // The parts of the copy being made that wait to be shown, and the map and pairs it is filling.
    [ThreadStatic]
    private static DeferredCopy? deferring;

    [ThreadStatic]
    private static (Dictionary<object, object> Map, List<(Component, Component)> Pairs)? current;

    /// <summary>
    /// The parts of one copy left to be made when they are first shown (<see cref="SceneObject.BuildsWhenShown"/>),
    /// and which copy stands for which original among the objects the copy made, for the references of a
    /// part made later.
    /// </summary>
    internal sealed class DeferredCopy
    {
        public readonly List<(SceneObject Stand, SceneObject Source)> Waiting = new(1);
        private readonly List<(EngineObject Original, EngineObject Copy)> made = new();

        /// <summary>
        /// Keeps which object and component of the copy stands for which original. Kept pair by pair, not
        /// matched again later by place: a component taken off the copy in the meantime must not shift the
        /// rest, or a part made later would point at the original's components.
        /// </summary>
        public void Remember(Dictionary<object, object> map)
        {
            made.Clear();
            made.Capacity = Math.Max(made.Capacity, map.Count);
            foreach (var pair in map)
            {
                if (pair.Key is EngineObject original && pair.Value is EngineObject copy)
                {
                    made.Add((original, copy));
                }
            }
        }

        /// <summary>Fills a map with the objects and components the copy made, each paired with its original.</summary>
        public void Seed(Dictionary<object, object> map)
        {
            foreach (var (original, copy) in made)
            {
                map[original] = copy;
            }
        }
    }

    /// <summary>Makes the components and children of an object a copy left to be made when it is shown.</summary>
    internal static void BuildDeferred(SceneObject stand)
    {
        var copy = stand.Deferred!;
        stand.Deferred = null;
        var at = copy.Waiting.FindIndex(w => w.Stand == stand);
        if (at < 0)
        {
            return;
        }

        var source = copy.Waiting[at].Source;
        copy.Waiting.RemoveAt(at);
        var map = RentMap();
        var pairs = sparePairs is { Count: > 0 } spare ? spare.Pop() : new List<(Component, Component)>();
        var outer = deferring;
        deferring = copy;
        try
        {
            copy.Seed(map);
            CopyContents(source, stand, map, pairs);
            CopyAllFields(pairs, map);
            copy.Remember(map);
        }
        finally
        {
            deferring = outer;
            pairs.Clear();
            (sparePairs ??= new()).Push(pairs);
            ReturnMap(map);
        }
    }

    // A reference from what is being copied into a part left for later: that part is made now, in this copy.
    private static bool BuildReferenced(EngineObject target, Dictionary<object, object> map, out object? mapped)
    {
        mapped = null;
        if (deferring is not { Waiting.Count: > 0 } copy || current is not { } now || !ReferenceEquals(now.Map, map))
        {
            return false;
        }

        var o = target as SceneObject ?? (target is Component { HasSceneObject: true } c ? c.SceneObject : null);
        for (var t = o?.Transform; t is not null; t = t.Parent)
        {
            var at = copy.Waiting.FindIndex(w => w.Source == t.SceneObject);
            if (at < 0)
            {
                continue;
            }

            var stand = copy.Waiting[at].Stand;
            copy.Waiting.RemoveAt(at);
            stand.Deferred = null;
            CopyContents(t.SceneObject, stand, map, now.Pairs);
            return map.TryGetValue(target, out mapped);
        }

        return false;
    }

    private static SceneObject CopyObjects(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool copyChildren = true, bool mayWait = true)
    {
        // An original that waits to be shown is made first: a copy copies all of it.
        src.EnsureBuilt();
        var waits = mayWait && src.BuildsWhenShown && !src.ActiveSelf && copyChildren;
        var dst = new SceneObject(src.Name, null, src.Transform is RectTransform, waits ? 1 : src.components.Count)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            Flags = src.Flags,
            Source = src.Source,
            BuildsWhenShown = src.BuildsWhenShown,
        };
        if (!src.ActiveSelf)
        {
            dst.SetActive(false);
        }

        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyLocalPose(src.Transform);
        pairs.Add((src.Transform, dst.Transform));
        if (parent is not null)
        {
            dst.Transform.AttachRaw(parent);
        }

        // A switched-off part marked so stands as its object alone until it is first shown (or something
        // reaches into it); its components and children are made then, as this copy would have made them.
        if (waits)
        {
            deferring ??= new DeferredCopy();
            deferring.Waiting.Add((dst, src));
            dst.Deferred = deferring;
            return dst;
        }

        CopyContents(src, dst, map, pairs, copyChildren);
        return dst;
    }

    private static void CopyContents(SceneObject src, SceneObject dst, Dictionary<object, object> map, List<(Component, Component)> pairs, bool copyChildren = true)
    {
        if (src.components.Count > dst.components.Capacity)
        {
            dst.components.Capacity = src.components.Count;
        }

        for (var i = 1; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            if (sc.IsDestroyed)
            {
                continue;
            }

            var dc = (Component)Activator.CreateInstance(sc.GetType())!;
            dst.Attach(dc, runHooks: false);
            map[sc] = dc;
            pairs.Add((sc, dc));
        }

        if (copyChildren)
        {
            dst.Transform.ReserveChildren(src.Transform.children.Count);
            foreach (var child in src.Transform.children)
            {
                CopyObjects(child.SceneObject, dst.Transform, map, pairs);
            }
        }
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        if (src is Behaviour sb && dst is Behaviour db && !sb.Enabled)
        {
            // Set the flag without hooks: the copy is still detached.
            db.SetEnabledSilently(false);
        }

        if (src is ICloneHooks hooks)
        {
            hooks.BeforeFieldsCopied(dst);
        }

        FieldCopier.CopyFields(src, dst, map);

        if (dst is ICloneHooks after)
        {
            after.AfterCloned(src, map);
        }
    }

    private static AssetRecord CloneRecord(AssetRecord src)
    {
        var dst = (AssetRecord)Activator.CreateInstance(src.GetType())!;
        dst.Name = src.Name;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [src] = dst };
        FieldCopier.CopyFields(src, dst, map);

        Engine.Current.Assets.AddRuntime(dst);
        return dst;
    }

    internal static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal)
        {
            return value;
        }

        if (value is EngineObject eo)
        {
            return map.TryGetValue(eo, out var mapped) || BuildReferenced(eo, map, out mapped) ? mapped : eo;
        }

        if (map.TryGetValue(value, out var already))
        {
            return already;
        }

        if (value is Array array)
        {
            var et = type.GetElementType()!;
            if (array.Rank == 1 && CopiesAsItIs(et))
            {
                // Plain values (a collider's points, a curve's keys) need no element-by-element walk.
                var plain = (Array)array.Clone();
                map[value] = plain;
                return plain;
            }

            var copy = Array.CreateInstance(et, array.Length);
            map[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), et, map), i);
            }

            return copy;
        }

        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = FieldCopier.ElementOf(type);
            if (CopiesAsItIs(et))
            {
                var plain = FieldCopier.CopyPlainList(list);
                map[value] = plain;
                return plain;
            }

            var copy = FieldCopier.MakeList(type, list.Count);
            map[value] = copy;
            for (var i = 0; i < list.Count; i++)
            {
                copy.Add(CopyValue(list[i], et, map));
            }

            return copy;
        }

        if (type.IsValueType)
        {
            if (StoredFields.Of(type).Length == 0 || type.Namespace == "System.Numerics")
            {
                return value;
            }

            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyPlain(value, boxed, map);
            return boxed;
        }

        if (type.IsDefined(typeof(SerializableAttribute), false) || type.IsDefined(typeof(StoredTypeAttribute), true))
        {
            var copy = CreatePlain(type);
            map[value] = copy;
            CopyPlain(value, copy, map);
            return copy;
        }

        // Anything else (services, caches) is shared, not copied.
        return value;
    }

    /// <summary>
    /// Whether a copy of a value of this type is the value itself: numbers, enums and strings, and
    /// structs whose every field is designer data of such a type (or that have no designer data at all).
    /// </summary>
    internal static bool CopiesAsItIs(Type type) => PlainTypes.GetOrAdd(type, static t => IsPlain(t, 0));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> PlainTypes = new();

    private static bool IsPlain(Type type, int depth)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
        {
            return true;
        }

        if (!type.IsValueType || depth > 8)
        {
            return false;
        }

        var stored = StoredFields.Of(type);
        if (stored.Length == 0 || type.Namespace == "System.Numerics")
        {
            return true;
        }

        // Every field must be copied, and copied as it is; a field the copy leaves out is zero in it.
        var all = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (all.Length != stored.Length)
        {
            return false;
        }

        foreach (var f in stored)
        {
            if (!IsPlain(f.FieldType, depth + 1))
            {
                return false;
            }
        }

        return true;
    }

    private static void CopyPlain(object src, object dst, Dictionary<object, object> map)
    {
        var type = src.GetType();
        if (!type.IsValueType)
        {
            FieldCopier.CopyFields(src, dst, map);
            return;
        }

        // A boxed struct is filled through reflection (rare in designer data).
        foreach (var f in StoredFields.Of(type))
        {
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
        }
    }

    internal static object CreatePlain(Type type) => FieldCopier.Create(type);
}

/// <summary>Lets a component take part in being copied (for state that is not plain fields).</summary>
public interface ICloneHooks
{
    void BeforeFieldsCopied(Component copy)
    {
    }

    void AfterCloned(Component original, IReadOnlyDictionary<object, object> map)
    {
    }
}

/// <summary>Marks a plain class as designer data that is copied, not shared, when its owner is copied.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class StoredTypeAttribute : Attribute
{
}
