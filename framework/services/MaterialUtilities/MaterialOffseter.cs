/*
 * Moves a texture across a surface by adding to the material's main texture offset on each Update.
 * The Activate and Deactivate methods only switch the component's Enabled flag, and Update does
 * the work from the speed and the length of the frame. AddActions offers the same switches as
 * actions, and AddOnDestroy lets their users hear when the component is destroyed.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.MaterialUtilities;

/// <summary>Scrolls the main texture of a renderer's own material at a constant speed (moving belts, water).</summary>
public class MaterialOffseter : Behaviour, IActivatable, IMultipleEventHandler
{
    [Stored]
    protected Renderer? m_Renderer;

    /// <summary>Texture widths per second.</summary>
    [Stored]
    protected Vector2 m_OffsetSpeed = new(0.05f, 0.05f);

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public Renderer? Renderer
    {
        get => m_Renderer;
        set => m_Renderer = value;
    }

    public Vector2 OffsetSpeed
    {
        get => m_OffsetSpeed;
        set => m_OffsetSpeed = value;
    }

    public bool IsActivated => Enabled;

    public void Activate() => Enabled = true;

    public void Deactivate() => Enabled = false;

    public void Activate(bool isActivated) => Enabled = isActivated;

    protected override void Update()
    {
        if (!m_Renderer.Alive())
        {
            return;
        }

        // The renderer's own copy, so other surfaces sharing the material keep still.
        var material = m_Renderer.Material;
        if (material is null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var offset = material.MainTextureOffset;
        // The remainder keeps both offsets between -1 and 1, so they cannot grow until small steps
        // are lost to float precision: 0.99 plus 0.4 seconds at speed 0.05 gives 1.01, stored as
        // 0.01. It keeps the sign, so a negative speed runs from 0 towards -1.
        material.MainTextureOffset = new Vector2((offset.X + dt * m_OffsetSpeed.X) % 1f, (offset.Y + dt * m_OffsetSpeed.Y) % 1f);
    }

    /// <summary>Activate() (0), Deactivate() (1), Activate(bool) (2).</summary>
    public void AddActions(ActionList list)
    {
        list.Add(new CustomAction(Activate));
        list.Add(new CustomAction(Deactivate));
        list.Add(new CustomAction<bool>(Activate));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
