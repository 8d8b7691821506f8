using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// Something drawn in the world with materials. <see cref="Material"/> gives this renderer its own copy
/// (changing it leaves the shared one alone); <see cref="SharedMaterial"/> is the shared one itself.
/// </summary>
public abstract class Renderer : Behaviour
{
    public List<Material> materials = new();

    /// <summary>Among blended things (transparent meshes, sprites, trails), higher orders draw later, over lower ones.</summary>
    public int sortingOrder;

    private bool ownsFirst;

    public Material? SharedMaterial
    {
        get => materials.Count > 0 ? materials[0] : null;
        set
        {
            ownsFirst = false;
            if (value is null)
            {
                materials.Clear();
            }
            else if (materials.Count == 0)
            {
                materials.Add(value);
            }
            else
            {
                materials[0] = value;
            }
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (materials.Count == 0)
            {
                return null;
            }

            if (!ownsFirst)
            {
                materials[0] = materials[0].Copy();
                ownsFirst = true;
            }

            return materials[0];
        }
        set
        {
            SharedMaterial = value;
            ownsFirst = true;
        }
    }

    public List<Material> SharedMaterials
    {
        get => materials;
        set
        {
            materials = value ?? new List<Material>();
            ownsFirst = false;
        }
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Live and switched on.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override void OnEnable() => RenderWorld.Current.Renderers.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Renderers.Remove(this);

    /// <summary>Transforms a local box into a world box around it.</summary>
    protected Bounds ToWorld(Bounds local)
    {
        var m = Transform.LocalToWorldMatrix;
        var c = System.Numerics.Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ex = System.Numerics.Vector3.Abs(new System.Numerics.Vector3(m.M11, m.M12, m.M13) * e.X)
            + System.Numerics.Vector3.Abs(new System.Numerics.Vector3(m.M21, m.M22, m.M23) * e.Y)
            + System.Numerics.Vector3.Abs(new System.Numerics.Vector3(m.M31, m.M32, m.M33) * e.Z);
        return new Bounds(c, ex);
    }
}
