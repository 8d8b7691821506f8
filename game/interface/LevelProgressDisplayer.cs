using System.Globalization;
using EzScene;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Tweens;

/// <summary>The start screen's level number, the row of levels of this chapter and the icons of this chapter and the next.</summary>
public sealed class LevelProgressDisplayer : Behaviour
{
    public EzSceneData? ordererdLevels;

    /// <summary>Picture files of the chapter icons; past the list the unknown icon shows.</summary>
    public string? unknownChapterIcon;
    public List<string> chapterIcons = new();
    public TextLabel? levelNumberText;
    public List<Image> levelIndicators = new();
    public Image? currentChapterImage;
    public Image? nextChapterImage;
    public Color unpassedLevelColor = new(1f, 1f, 1f, 0.35f);
    public Color passedLevelColor = new(0.2f, 0.78f, 0.35f);
    public Color currentLevelColor = new(1f, 0.77f, 0.24f);

    private Tween pulse;

    /// <summary>Levels in one chapter.</summary>
    public int LevelsRange => levelIndicators.Count;

    /// <summary>The chapter (from 0) of the level at catalogue position <paramref name="levelIndex"/>; one chapter when the row has no marks.</summary>
    public int ChapterOf(int levelIndex) => LevelsRange == 0 ? 0 : levelIndex / LevelsRange;

    protected override void Start()
    {
        var levels = ordererdLevels ?? EzSceneLoader.EzScenes;
        var i = levels.GetLevelIndex(Engine.Current.Scenes.ActiveScene);
        if (levelNumberText is not null)
        {
            levelNumberText.Text = "Level " + (i + 1).ToString(CultureInfo.InvariantCulture);
        }

        var m = LevelsRange;
        if (m == 0)
        {
            return;
        }

        var k = i % m;
        for (var j = 0; j < m; j++)
        {
            if (levelIndicators[j] is { } indicator)
            {
                indicator.Color = j < k ? passedLevelColor : j == k ? currentLevelColor : unpassedLevelColor;
            }
        }

        var c = ChapterOf(i);
        SetChapterIcon(currentChapterImage, c);
        SetChapterIcon(nextChapterImage, c + 1);
        if (levelIndicators[k] is { } current)
        {
            pulse = current.Transform.TweenScaleY(1.1f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true);
        }
    }

    protected override void OnDestroy() => pulse.Kill();

    private void SetChapterIcon(Image? image, int chapter)
    {
        if (image is not null)
        {
            image.SpriteFile = chapter < chapterIcons.Count ? chapterIcons[chapter] : unknownChapterIcon;
        }
    }
}
