using System.Globalization;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Interface;

namespace Data;

/// <summary>Icons by item index: entry i belongs to item i of the matching item list.</summary>
public sealed class IconList : AssetRecord, IContentValidator
{
    /// <summary>One icon: a picture and its size relative to the frame it is shown in.</summary>
    [Serializable]
    public sealed class IconInfo
    {
        /// <summary>Content path of the icon's picture (a PNG under content/).</summary>
        [Stored, Picture] private string m_IconFile = "";

        [Stored] private float m_SizeRatio = 1f;

        [NotStored] private Sprite? m_Icon;

        public IconInfo()
        {
        }

        public IconInfo(Sprite icon, float sizeRatio)
        {
            m_Icon = icon;
            m_SizeRatio = sizeRatio;
        }

        public string IconFile => m_IconFile;

        /// <summary>The picture, read from <see cref="IconFile"/> on first use unless one was given in code.</summary>
        public Sprite? Icon
        {
            get
            {
                if (m_Icon is null && !string.IsNullOrEmpty(m_IconFile))
                {
                    m_Icon = SpriteFiles.Current.Load(m_IconFile);
                }

                return m_Icon;
            }
        }

        public float SizeRatio => m_SizeRatio;
    }

    internal const string IconIndexMessage = "Icon index {0} is out of range (0-{1}) in {2}";

    [Stored] private IconInfo[] m_Icons = Array.Empty<IconInfo>();

    public int Count => m_Icons.Length;

    public IconInfo GetIcon(int iconIndex)
    {
        if (iconIndex < 0 || iconIndex >= m_Icons.Length)
        {
            throw new IndexOutOfRangeException(string.Format(CultureInfo.InvariantCulture, IconIndexMessage, iconIndex, m_Icons.Length, Name));
        }

        return m_Icons[iconIndex];
    }

    /// <summary>A missing picture would only show up as a blank icon on some later screen, so it is reported with the record.</summary>
    public void ValidateContent(ContentValidation validation)
    {
        var root = Engine.CurrentOrNull?.Content.Root;
        for (var i = 0; i < m_Icons.Length; i++)
        {
            var icon = m_Icons[i];
            if (icon is null)
            {
                validation.Error("empty icon entry", $".m_Icons[{i}]");
                continue;
            }

            if (string.IsNullOrEmpty(icon.IconFile))
            {
                validation.Error("the icon has no picture file", $".m_Icons[{i}].m_IconFile");
            }
            else if (root is not null && ContentPaths.PictureProblem(root, icon.IconFile) is { } problem)
            {
                validation.Error(problem, $".m_Icons[{i}].m_IconFile");
            }

            if (icon.SizeRatio <= 0f)
            {
                validation.Error($"the size ratio must be above 0, not {icon.SizeRatio.ToString(CultureInfo.InvariantCulture)}", $".m_Icons[{i}].m_SizeRatio");
            }
        }
    }
}
