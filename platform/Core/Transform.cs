/*
 * Keeps a tree of transforms in which each node stores only its local pose, and derives world
 * values from the parent chain. Setters change the local fields and end in MarkDirty, which flags
 * the whole subtree; reading the world matrix or rotation runs Refresh, which asks the parent
 * first and so brings the chain above up to date. A world value being written is first turned into
 * a local one through the parent's inverse. The parent field and the parent's child list describe
 * one link, so SetParent and AttachRaw change both together.
 */
using System.Numerics;

namespace Tetherfall.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose cached
/// and recomputed lazily when the object or one of its parents moves.
/// Coordinates: +Y up, +Z forward, +X right.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    // A transform without children shares one empty list (most of a level's objects are leaves); its own
    // list is made with its first child. Only this class changes the list.
    private static readonly List<Transform> NoChildren = new(0);

    internal List<Transform> children { get; private set; } = NoChildren;

    /// <summary>
    /// Starts true so that the first read computes the matrix. A clean transform has clean parents,
    /// because Refresh reads the parent's matrix before it clears this flag.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Bumped whenever this transform or a parent moves; physics uses it to notice teleports.</summary>
    internal int PoseVersion;

    /// <summary>Set when the pose changed; whoever cares clears it.</summary>
    public bool HasChanged { get; set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public int ChildCount
    {
        get
        {
            SceneObject.EnsureBuilt();
            return children.Count;
        }
    }

    public Transform GetChild(int index)
    {
        SceneObject.EnsureBuilt();
        return children[index];
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Kept at unit length, because Rotate multiplies onto the stored value again and again
            // and rounding would otherwise build up.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.ToEuler(localRotation);
        set => LocalRotation = Euler.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (parent is null)
            {
                return localPosition;
            }

            // Needs only the parent's matrix, so reading the position leaves this transform's own
            // cache untouched.
            return Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        }
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Vector3.Transform(value, parent.WorldToLocalMatrix);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            if (parent is null)
            {
                LocalRotation = value;
            }
            else
            {
                // World rotation is parent * local, so multiplying by the parent's inverse on the
                // left leaves the local part.
                LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
            }
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.ToEuler(Rotation);
        set => Rotation = Euler.FromEuler(value);
    }

    /// <summary>World scale, approximate under skewed parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies scales axis by axis up the chain and ignores rotations: a local scale of
            // (3, 1, 1) under a parent of (2, 1, 1) gives (6, 1, 1). Nothing is cached, so the
            // cost grows with depth.
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent)
            {
                s *= p.localScale;
            }

            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Euler.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // The new rotation is built from the world axis alone, so the previous rotation, with any
        // roll about this axis, is discarded. Up does the same.
        set => Rotation = Euler.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Euler.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // Inverted anew on each read; code that converts many points should keep the matrix in
            // a local variable.
            Matrix4x4.Invert(localToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>Sets the world pose at once: the same as setting the position, then the rotation, marked moved once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            // The fields are written directly because the property setters would each walk the
            // subtree and bump PoseVersion.
            localPosition = Vector3.Transform(position, parent.WorldToLocalMatrix);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Moves this transform under <paramref name="newParent"/>, keeping the world pose or the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing: sibling order stays, and no change is
        // noted or reported.
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        // The walk starts at newParent itself, so parenting a transform to itself is refused as
        // well. A cycle would make Root, IsChildOf and Refresh run without end.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own child '{newParent!.Name}'.");
            }
        }

        // All of this is read before relinking, because Position, Rotation and LossyScale go
        // through the current parent, and OnParentChanged needs to be told the state before the
        // move.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasRoot = parent is null;
        var oldScene = SceneObject.Scene;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.AddChild(this);
        SceneChanges.Note();

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPosition = Vector3.Transform(worldPos, newParent.WorldToLocalMatrix);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
                // Dividing by the parent's world scale keeps the size: a world scale of 2 under a
                // parent of 4 becomes 0.5 locally. Where the parent's scale is zero no local value
                // could restore the size, so 0 is stored instead of an infinity.
                var ps = newParent.LossyScale;
                localScale = new Vector3(
                    ps.X != 0 ? worldScale.X / ps.X : 0,
                    ps.Y != 0 ? worldScale.Y / ps.Y : 0,
                    ps.Z != 0 ? worldScale.Z / ps.Z : 0);
            }
        }

        // Needed even when the local pose was kept, since the same local values mean another world
        // pose under another parent. It precedes OnParentChanged so that whatever that call reads
        // is computed afresh.
        MarkDirty();
        SceneObject.OnParentChanged(wasRoot, oldScene);
    }

    public int GetSiblingIndex()
    {
        if (parent is not null)
        {
            return parent.children.IndexOf(this);
        }

        // Roots are ordered by the scene rather than by a parent; a root without a scene reports
        // 0.
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneObject.Scene?.SetRootIndex(SceneObject, index);
            return;
        }

        parent.children.Remove(this);
        // The clamp sees the count after the removal, so the largest index appends: with three
        // children, int.MaxValue becomes 2, the end of the remaining two. The pose does not depend
        // on order, so nothing is marked dirty.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        SceneChanges.Note();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>The descendant at a '/'-separated path of child names (empty parts are skipped).</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        // Starting here means that an empty path, or one made only of slashes, returns this
        // transform itself.
        var current = this;
        foreach (var range in path.Split('/'))
        {
            var part = path[range];
            if (part.IsEmpty)
            {
                continue;
            }

            Transform? next = null;
            current.SceneObject.EnsureBuilt();
            // The first child with the name wins and there is no backtracking: if two children are
            // called "a" and only the second holds "b", "a/b" returns null.
            foreach (var c in current.children)
            {
                if (part.SequenceEqual(c.SceneObject.Name))
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public void DetachChildren()
    {
        while (children.Count > 0)
        {
            // SetParent takes the child out of this list, which is what ends the loop; going from
            // the end spares shifting the others.
            children[^1].SetParent(null, true);
        }
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target closer than about 0.000001 units gives no usable direction, so the rotation is
        // left as it is.
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Euler.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Euler.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            // Multiplying on the right turns about the transform's own axes; the world case below
            // multiplies on the left, which applies q after the present rotation.
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * GameMath.Deg2Rad);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * GameMath.Deg2Rad);
        // Swings the offset from the point, then turns the object by the same q. From (1, 0, 0)
        // about the origin, 90 degrees round +Y leads to (0, 0, -1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // A local translation is rotated but not scaled, so a step of 1 covers one world unit
        // whatever the scale.
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale is ignored.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    /// <summary>
    /// Brings the cached matrix and rotation up to date, recursing upwards through the parent's
    /// properties until it meets a clean transform or the root.
    /// </summary>
    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        // Numerics matrices act on row vectors, so the product reads left to right: scale, rotate,
        // translate, then the parent. Quaternions compose the other way, hence the parent stands
        // first in worldRotation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }

        worldDirty = false;
    }

    private void MarkDirty()
    {
        HasChanged = true;
        PoseVersion++;
        // A leaf that is already dirty has nothing more to flag. A dirty transform with children
        // still goes on, because each descendant's HasChanged and PoseVersion must record this
        // move too.
        if (worldDirty && children.Count == 0)
        {
            return;
        }

        worldDirty = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    /// <summary>Copies the local pose of another transform (used when instantiating).</summary>
    internal void CopyLocalPose(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    /// <summary>Attaches without any pose or hierarchy bookkeeping; used while building detached trees.</summary>
    internal void AttachRaw(Transform? newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.AddChild(this);
        SceneChanges.Note();
        MarkDirty();
    }

    /// <summary>Makes room for this many children at once (a copy knows how many it will attach).</summary>
    internal void ReserveChildren(int count)
    {
        // Works only before the first child is attached; a transform that already has its own list
        // keeps it.
        if (count > 0 && ReferenceEquals(children, NoChildren))
        {
            children = new List<Transform>(count);
        }
    }

    private void AddChild(Transform child)
    {
        // The shared list must stay empty: a child added to it would appear under every transform
        // that has none of its own.
        if (ReferenceEquals(children, NoChildren))
        {
            children = new List<Transform>();
        }

        children.Add(child);
    }
}
