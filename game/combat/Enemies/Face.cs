/*
 * Swaps the sprite on its own object's SpriteRenderer for one drawn at random from the array
 * matching the asked expression. The renderer is looked up on creation and again in SetExpression
 * if it is missing by then. An expression without pictures, or a face without a renderer, changes
 * nothing and raises no error.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Rendering;

/// <summary>A character's face: shows one picture, picked at random, of the asked expression.</summary>
public sealed class Face : Behaviour
{
    public enum Expression
    {
        Anger = 0,
        Happiness = 1,
        Fear = 2,
        Surprise = 3,
        Disgust = 4,
        Sadness = 5,
    }

    public Sprite[] _angerSprites = Array.Empty<Sprite>();

    public Sprite[] _happinessSprites = Array.Empty<Sprite>();

    public Sprite[] _fearSprites = Array.Empty<Sprite>();

    public Sprite[] _surpriseSprites = Array.Empty<Sprite>();

    public Sprite[] _disgustSprites = Array.Empty<Sprite>();

    public Sprite[] _sadnessSprites = Array.Empty<Sprite>();

    private SpriteRenderer? _faceRenderer;

    protected override void OnCreate() => _faceRenderer = GetComponent<SpriteRenderer>();

    public void SetExpression(Expression expression)
    {
        var sprites = expression switch
        {
            Expression.Anger => _angerSprites,
            Expression.Happiness => _happinessSprites,
            Expression.Fear => _fearSprites,
            Expression.Surprise => _surpriseSprites,
            Expression.Disgust => _disgustSprites,
            Expression.Sadness => _sadnessSprites,
            _ => null,
        };

        // Null comes from a value outside the enum, an empty array from an expression given no
        // pictures.
        if (sprites is null || sprites.Length == 0)
        {
            return;
        }

        // A renderer added after the face is still found.
        if (!_faceRenderer.Alive())
        {
            _faceRenderer = GetComponent<SpriteRenderer>();
            if (_faceRenderer is null)
            {
                return;
            }
        }

        // The upper bound is exclusive: three sprites give index 0, 1 or 2, so the same picture
        // can come up twice running.
        _faceRenderer.Sprite = sprites[Rng.Range(0, sprites.Length)];
    }
}
