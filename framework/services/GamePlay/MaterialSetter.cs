using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Zandel.Framework.GenericEventSystem;

namespace GamePlay;

/// <summary>Puts a list of materials on a renderer, from the event system or from code.</summary>
public class MaterialSetter : Component, IMultipleEventHandler
{
    [Stored]
    protected Renderer? m_Renderer;

    [Stored]
    protected Material[]? m_Materials;

    /// <summary>Fill every slot of the renderer, repeating the last material, instead of cutting the slots to the list.</summary>
    [Stored]
    protected bool m_ExtendLastMaterial = true;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public Renderer? Renderer
    {
        get => m_Renderer;
        set => m_Renderer = value;
    }

    public Material[]? Materials
    {
        get => m_Materials;
        set => m_Materials = value;
    }

    public bool ExtendLastMaterial
    {
        get => m_ExtendLastMaterial;
        set => m_ExtendLastMaterial = value;
    }

    /// <summary>Replaces the first slot; the other slots stay. A renderer without slots gets the material as its only one.</summary>
    public static void SetMaterial(Renderer? renderer, Material? material)
    {
        if (!renderer.Alive() || material is null)
        {
            return;
        }

        // Through the shared setter, so the renderer does not take the new material for its own copy.
        renderer.SharedMaterial = material;
    }

    public static void SetMaterial(Renderer? renderer, Material[]? materials) => SetMaterials(renderer, materials, true);

    /// <summary>
    /// Slot i gets materials[i], or the last material past the end of the list. Extending keeps the
    /// renderer's number of slots; otherwise it is cut to the length of the list. An empty list leaves the
    /// renderer as it is when there are slots to fill.
    /// </summary>
    public static void SetMaterials(Renderer? renderer, Material[]? materials, bool extendLastMaterial)
    {
        if (!renderer.Alive() || materials is null)
        {
            return;
        }

        var slots = renderer.SharedMaterials.Count;
        var count = extendLastMaterial ? slots : Math.Min(slots, materials.Length);
        if (count > 0 && materials.Length == 0)
        {
            return;
        }

        var list = new List<Material>(count);
        for (var i = 0; i < count; i++)
        {
            list.Add(materials[Math.Min(i, materials.Length - 1)]);
        }

        renderer.SharedMaterials = list;
    }

    public void SetMaterial() => SetMaterials(m_Renderer, m_Materials, m_ExtendLastMaterial);

    /// <summary>SetMaterial() (0).</summary>
    public void AddActions(ActionList list) => list.Add(new CustomAction(SetMaterial));

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
