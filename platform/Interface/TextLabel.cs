using System.Numerics;
using System.Text;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// A line (or lines, split at '\n') of text in the interface font, placed in the element's rectangle
/// by <see cref="Alignment"/>. Labels let pointers through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class TextLabel : Graphic
{
    [Stored] private string text = "";
    [Stored] private float fontSize = 48f;
    [Stored] private TextAlignment alignment = TextAlignment.MiddleCenter;
    [Stored] private float lineSpacing = 1.1f;
    [Stored] private bool shrinkToFit = true;
    [Stored] private Color outlineColor = Color.Clear;
    [Stored] private float outlineWidth = 3f;

    // UTF-8 lines, each zero-terminated, rebuilt when the text changes so drawing allocates nothing.
    private byte[][]? lines;

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                lines = null;
            }
        }
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1f, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = value;
    }

    /// <summary>Text wider than the rectangle is drawn smaller to fit.</summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set => shrinkToFit = value;
    }

    /// <summary>A dark rim around the letters for reading over busy artwork; clear for none.</summary>
    public Color OutlineColor
    {
        get => outlineColor;
        set => outlineColor = value;
    }

    public float OutlineWidth
    {
        get => outlineWidth;
        set => outlineWidth = Math.Max(0f, value);
    }

    /// <summary>Horizontal (0 left .. 1 right) and vertical (0 bottom .. 1 top) placement.</summary>
    public Vector2 AlignmentFactors => alignment switch
    {
        TextAlignment.UpperLeft => new(0f, 1f),
        TextAlignment.UpperCenter => new(0.5f, 1f),
        TextAlignment.UpperRight => new(1f, 1f),
        TextAlignment.MiddleLeft => new(0f, 0.5f),
        TextAlignment.MiddleRight => new(1f, 0.5f),
        TextAlignment.LowerLeft => new(0f, 0f),
        TextAlignment.LowerCenter => new(0.5f, 0f),
        TextAlignment.LowerRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };

    internal byte[][] Utf8Lines
    {
        get
        {
            if (lines is null)
            {
                var parts = text.Split('\n');
                lines = new byte[parts.Length][];
                for (var i = 0; i < parts.Length; i++)
                {
                    var bytes = Encoding.UTF8.GetBytes(parts[i].TrimEnd('\r'));
                    var z = new byte[bytes.Length + 1];
                    bytes.CopyTo(z, 0);
                    lines[i] = z;
                }
            }

            return lines;
        }
    }
}
