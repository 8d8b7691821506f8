/*
 * Changes how a tab looks in answer to the OnSelect and OnDeselect events of a PageTabButton.
 * TabSelectAction subscribes while enabled and passes each event to its two abstract methods.
 * ListSelectAction turns both into one pass over its entries with a selected flag, and its
 * subclasses set a colour, sprite or text per entry; ScaleSelectAction works directly on the
 * transform the event carries. Enabling an action applies no look by itself: the look changes at
 * the tab's next event.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Interface;

namespace Zandel.Framework.UI.Tabs;

/// <summary>Changes a tab's look when it is selected and deselected, while this component is enabled.</summary>
public abstract class TabSelectAction : Behaviour
{
    [Stored] protected PageTabButton? m_TabButton;

    public PageTabButton? TabButton
    {
        get => m_TabButton;
        set => m_TabButton = value;
    }

    /// <summary>
    /// The tab actually subscribed to, which may differ from m_TabButton if that is replaced while
    /// enabled. Unhooking uses this one; the new tab takes effect at the next enable.
    /// </summary>
    private PageTabButton? m_Hooked;

    protected override void OnEnable()
    {
        if (m_TabButton.Alive())
        {
            m_Hooked = m_TabButton;
            m_Hooked.OnSelect += OnSelected;
            m_Hooked.OnDeselect += OnDeselected;
        }
    }

    protected override void OnDisable()
    {
        // Tests only for null, not for a living tab, so the handlers are also taken off a tab that
        // is already gone.
        if (m_Hooked is { } tab)
        {
            tab.OnSelect -= OnSelected;
            tab.OnDeselect -= OnDeselected;
        }

        m_Hooked = null;
    }

    protected abstract void OnSelected(RectTransform? tab);

    protected abstract void OnDeselected(RectTransform? tab);
}

[Serializable]
public class ColorSwitchInfo
{
    /// <summary>
    /// When this is unset or no longer alive, the entry is skipped and the rest of the list still
    /// applies.
    /// </summary>
    public Graphic? m_Graphic;
    public Color m_SelectedColor = Color.White;
    public Color m_DeselectedColor = Color.White;
}

[Serializable]
public class ImageSwitchInfo
{
    public Image? m_Image;
    /// <summary>
    /// Assigned as it stands: an unset sprite replaces the image's sprite with none.
    /// </summary>
    public Sprite? m_SelectedSprite;
    public Sprite? m_DeselectedSprite;
}

[Serializable]
public class TextSwitchInfo
{
    public TextLabel? m_Text;
    public string m_SelectedText = "";
    public string m_DeselectedText = "";
}

/// <summary>Applies one look per entry of its list; an empty or missing list does nothing.</summary>
public abstract class ListSelectAction<TInfo> : TabSelectAction
    where TInfo : class
{
    [Stored] protected List<TInfo>? m_SwitchInfos = new();

    public List<TInfo>? SwitchInfos
    {
        get => m_SwitchInfos;
        set => m_SwitchInfos = value;
    }

    protected override void OnSelected(RectTransform? tab) => ApplyAll(true);

    protected override void OnDeselected(RectTransform? tab) => ApplyAll(false);

    private void ApplyAll(bool selected)
    {
        // A null list is treated as empty, but entries must not be null, since the Apply methods
        // read their fields directly.
        foreach (var info in m_SwitchInfos ?? [])
        {
            Apply(info, selected);
        }
    }

    /// <summary>
    /// Sets the look outright for either state, so repeating the same event changes nothing
    /// further.
    /// </summary>
    protected abstract void Apply(TInfo info, bool selected);
}

/// <summary>Gives each graphic its selected or deselected colour.</summary>
public class ColorSwitchSelectAction : ListSelectAction<ColorSwitchInfo>
{
    protected override void Apply(ColorSwitchInfo info, bool selected)
    {
        if (info.m_Graphic.Alive())
        {
            info.m_Graphic.Color = selected ? info.m_SelectedColor : info.m_DeselectedColor;
        }
    }
}

/// <summary>Gives each image its selected or deselected sprite.</summary>
public class ImageSwitchSelectAction : ListSelectAction<ImageSwitchInfo>
{
    protected override void Apply(ImageSwitchInfo info, bool selected)
    {
        if (info.m_Image.Alive())
        {
            info.m_Image.Sprite = selected ? info.m_SelectedSprite : info.m_DeselectedSprite;
        }
    }
}

/// <summary>Gives each label its selected or deselected text.</summary>
public class TextSwitchSelectAction : ListSelectAction<TextSwitchInfo>
{
    protected override void Apply(TextSwitchInfo info, bool selected)
    {
        if (info.m_Text.Alive())
        {
            info.m_Text.Text = selected ? info.m_SelectedText : info.m_DeselectedText;
        }
    }
}

/// <summary>Scales the tab up when selected and back when deselected.</summary>
public class ScaleSelectAction : TabSelectAction
{
    /// <summary>
    /// Replaces the tab's local scale rather than multiplying it: selecting twice still gives 1.1,
    /// not 1.21.
    /// </summary>
    [Stored] protected Vector3 m_SelectScale = new(1.1f, 1.1f, 1f);
    [Stored] protected Vector3 m_DeselectScale = Vector3.One;

    public Vector3 SelectScale
    {
        get => m_SelectScale;
        set => m_SelectScale = value;
    }

    public Vector3 DeselectScale
    {
        get => m_DeselectScale;
        set => m_DeselectScale = value;
    }

    protected override void OnSelected(RectTransform? tab)
    {
        // PageTabButton passes its transform cast to RectTransform, so this is null when the tab
        // has another kind of transform.
        if (tab is not null)
        {
            tab.LocalScale = m_SelectScale;
        }
    }

    protected override void OnDeselected(RectTransform? tab)
    {
        if (tab is not null)
        {
            // Sets the configured scale, not the one the tab had before: with the default, a tab
            // laid out at 0.8 becomes 1 at its first deselect.
            tab.LocalScale = m_DeselectScale;
        }
    }
}
