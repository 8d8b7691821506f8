using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// A sprite, or a plain colour when there is none, stretched over the element's rectangle; panels can be
/// rounded and cast a soft shadow. A filled image shows <see cref="FillAmount"/> of itself.
/// </summary>
public sealed class Image : Graphic
{
    [Stored] private ImageType type = ImageType.Simple;
    [Stored] private FillMethod fillMethod = FillMethod.Horizontal;
    [Stored] private float fillAmount = 1f;
    [Stored] private bool fillClockwise = true;
    [Stored] private bool fillFromEnd;
    [Stored] private bool preserveAspect;
    [Stored] private float cornerRadius;
    [Stored] private Color shadowColor = Color.Clear;
    [Stored] private Vector2 shadowOffset = new(0f, -8f);
    [Stored] private float shadowSoftness = 12f;
    [Stored, Picture] private string? spriteFile;

    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite ??= LoadSpriteFile();
        set => sprite = value;
    }

    /// <summary>A picture file in content (e.g. "images/coin.png") used when no sprite is set in code.</summary>
    public string? SpriteFile
    {
        get => spriteFile;
        set
        {
            spriteFile = value;
            sprite = null;
        }
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>0 shows nothing, 1 all; kept in that range.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills sweep clockwise (from the top) when set.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>Linear fills grow from the right or top instead of the left or bottom.</summary>
    public bool FillFromEnd
    {
        get => fillFromEnd;
        set => fillFromEnd = value;
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>Rounded corners in canvas units (plain-colour images).</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = Math.Max(0f, value);
    }

    /// <summary>A soft drop shadow under the image; clear for none.</summary>
    public Color ShadowColor
    {
        get => shadowColor;
        set => shadowColor = value;
    }

    public Vector2 ShadowOffset
    {
        get => shadowOffset;
        set => shadowOffset = value;
    }

    public float ShadowSoftness
    {
        get => shadowSoftness;
        set => shadowSoftness = Math.Max(0f, value);
    }

    /// <summary>
    /// The part of the element's own rectangle (origin at the pivot) that a linear fill shows;
    /// the whole rectangle for simple and radial images.
    /// </summary>
    public Rect FilledLocalRect
    {
        get
        {
            var rt = RectTransform;
            if (rt is null)
            {
                return default;
            }

            var r = rt.LocalRect;
            if (type != ImageType.Filled || fillMethod == FillMethod.Radial360)
            {
                return r;
            }

            var amount = fillAmount;
            if (fillMethod == FillMethod.Horizontal)
            {
                var w = r.Width * amount;
                return new Rect(fillFromEnd ? r.Max.X - w : r.X, r.Y, w, r.Height);
            }

            var h = r.Height * amount;
            return new Rect(r.X, fillFromEnd ? r.Max.Y - h : r.Y, r.Width, h);
        }
    }

    /// <summary>Sizes the element to the sprite's pixel size (anchors collapse to their lower corner).</summary>
    public void SetNativeSize()
    {
        var rt = RectTransform;
        var s = Sprite;
        if (rt is null || s is null)
        {
            return;
        }

        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = s.Size;
    }

    private Sprite? LoadSpriteFile()
    {
        if (string.IsNullOrEmpty(spriteFile))
        {
            return null;
        }

        return SpriteFiles.Current.Load(spriteFile);
    }
}
