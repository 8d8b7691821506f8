using System.Numerics;

namespace Tetherfall.App.Autoplay;

/// <summary>How the bot plays: at its own quick pace, or as a casual player on a phone would.</summary>
public enum Pace
{
    /// <summary>The bot's own pace: quick pauses and a steady hand (the default).</summary>
    Bot,

    /// <summary>A casual player: slower to react, less exact, sometimes wide of the mark, slower on panels.</summary>
    Human,
}

/// <summary>
/// The hand and eye of the bot. At the bot's pace every figure is the one the bot has always used, drawn
/// from the bot's own random source by the caller, so its runs stay as they were. At a human pace the
/// figures come from a model of a casual phone player, drawn from a random source of its own seeded by
/// the run's seed: the same seed plays the same way, another seed plays differently.
/// </summary>
public sealed class PaceModel
{
    /// <summary>Seconds from seeing a target to touching it: a normal spread round 0.6 s, kept within 0.4 to 0.9 s.</summary>
    public const float ReactionMean = 0.6f;
    public const float ReactionSpread = 0.15f;
    public const float ReactionMin = 0.4f;
    public const float ReactionMax = 0.9f;

    /// <summary>Seconds to move the eye and thumb on to the next target after a shot, on top of the reaction.</summary>
    public const float ReAimMin = 0.15f;
    public const float ReAimMax = 0.4f;

    /// <summary>Spread of an ordinary touch round the point aimed at, as a share of the screen's shorter side (18 pixels of 720).</summary>
    public const float AimSpread = 0.025f;

    /// <summary>Share of shots that go wide of the mark altogether.</summary>
    public const float MissChance = 0.2f;

    /// <summary>How far a wide shot lands from the point aimed at, as shares of the screen's shorter side (58 to 108 pixels of 720).</summary>
    public const float MissMin = 0.08f;
    public const float MissMax = 0.15f;

    /// <summary>A casual swipe moves the finger at this share of the bot's speed (about 1,100 pixels a second).</summary>
    public const float SwipeSpeed = 0.55f;

    /// <summary>A casual swipe is this share of the bot's length.</summary>
    public const float SwipeLength = 0.7f;

    /// <summary>Spread of a swipe's line round the point aimed at, in world units (a wide swipe: the miss distances below).</summary>
    public const float SwipeSpread = 0.2f;
    public const float SwipeMissMin = 0.8f;
    public const float SwipeMissMax = 1.4f;

    /// <summary>Seconds a player reads a panel, a screen or a button that has just come up before touching it.</summary>
    public const float ReadMin = 1.0f;
    public const float ReadMax = 2.5f;

    /// <summary>Attempts a level gets: the bot gives up after three, a persistent casual player after ten.</summary>
    public const int BotAttempts = 3;
    public const int HumanAttempts = 10;

    private readonly Random? random;

    public PaceModel(Pace pace, int seed)
    {
        Pace = pace;
        if (pace == Pace.Human)
        {
            // A stream of its own, apart from the bot's choices of target.
            random = new Random(unchecked((seed * 486187739) ^ 0x5A17));
        }
    }

    public Pace Pace { get; }

    public bool IsHuman => random is not null;

    /// <summary>Attempts a level gets before the run gives it up.</summary>
    public int MaxAttempts => IsHuman ? HumanAttempts : BotAttempts;

    /// <summary>Whether the last aim error or swipe error drawn sends the shot or swipe wide of the mark.</summary>
    public bool LastWide { get; private set; }

    /// <summary>The pause before the next shot or swipe; the bot's own is <paramref name="botPause"/>.</summary>
    public float BeforeShot(float botPause) => random is null ? botPause : Reaction() + Uniform(ReAimMin, ReAimMax);

    /// <summary>The pause after a tap on a panel or a button; the bot's own is <paramref name="botPause"/>.</summary>
    public float BeforeAnswer(float botPause) => random is null ? botPause : botPause + Reaction();

    /// <summary>Seconds to read a panel, screen or button that has just come up, before its first tap (none at the bot's pace).</summary>
    public float ReadingTime() => random is null ? 0f : Uniform(ReadMin, ReadMax);

    /// <summary>Where a touch lands from the point aimed at, in pixels; the bot's own small error is <paramref name="botError"/>.</summary>
    public Vector2 AimError(Vector2 botError, float screenWidth, float screenHeight)
    {
        if (random is null)
        {
            return botError;
        }

        var side = MathF.Min(screenWidth, screenHeight);
        LastWide = random.NextDouble() < MissChance;
        if (LastWide)
        {
            var angle = Uniform(0f, MathF.Tau);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Uniform(MissMin, MissMax) * side);
        }

        return new Vector2(Normal(), Normal()) * (AimSpread * side);
    }

    /// <summary>How far a swipe's line passes from the point aimed at, in world units, up or down the screen.</summary>
    public float SwipeError()
    {
        if (random is null)
        {
            return 0f;
        }

        LastWide = random.NextDouble() < MissChance;
        if (LastWide)
        {
            return Uniform(SwipeMissMin, SwipeMissMax) * (random.Next(2) == 0 ? -1f : 1f);
        }

        return Normal() * SwipeSpread;
    }

    /// <summary>A swipe's half length for this pace; the bot's own is <paramref name="botHalfLength"/>.</summary>
    public float SwipeHalfLength(float botHalfLength) => IsHuman ? botHalfLength * SwipeLength : botHalfLength;

    /// <summary>The share of the bot's finger speed a swipe moves at.</summary>
    public float SwipeSpeedShare => IsHuman ? SwipeSpeed : 1f;

    private float Reaction() => Math.Clamp(ReactionMean + (Normal() * ReactionSpread), ReactionMin, ReactionMax);

    private float Uniform(float min, float max) => min + ((float)random!.NextDouble() * (max - min));

    /// <summary>A standard normal draw (Box-Muller).</summary>
    private float Normal()
    {
        var u = 1.0 - random!.NextDouble();
        var v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
