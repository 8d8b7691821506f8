using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tetherfall.App.Autoplay;

/// <summary>What the autoplay bot reports: the seed and one entry per level it played.</summary>
public sealed class AutoplayReport
{
    [JsonPropertyName("seed")]
    public int Seed { get; set; }

    [JsonPropertyName("levels")]
    public List<LevelResult> Levels { get; } = new();

    [JsonIgnore]
    public bool AllWon => Levels.Count > 0 && Levels.All(l => l.Won);

    /// <summary>A level ended lost; levels the run stopped in the middle of are not counted as lost.</summary>
    [JsonIgnore]
    public bool AnyLost => Levels.Any(l => l.Finished && !l.Won);

    /// <summary>
    /// The report as indented JSON. The writer is made at build time (<see cref="AutoplayReportJson"/>): the
    /// reflection-driven one, made at run time, cost a headless run about 60 ms at its end, most of it compiling.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(this, AutoplayReportJson.Default.AutoplayReport);

    public sealed class LevelResult
    {
        [JsonPropertyName("level")]
        public int Level { get; set; }

        [JsonPropertyName("won")]
        public bool Won { get; set; }

        /// <summary>The level ended (won, or lost on the last attempt); false when the run stopped in the middle of it (--frames).</summary>
        [JsonPropertyName("finished")]
        public bool Finished { get; set; }

        [JsonPropertyName("attempts")]
        public int Attempts { get; set; }

        [JsonPropertyName("frames")]
        public int Frames { get; set; }

        [JsonPropertyName("seconds")]
        public double Seconds { get; set; }

        /// <summary>In the sword assembly: the lower, middle, upper part and diamond chosen (as far as chosen).</summary>
        [JsonPropertyName("swordParts")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public List<string>? SwordParts { get; set; }

                [JsonPropertyName("enemiesKilled")]
        public int EnemiesKilled { get; set; }

        [JsonPropertyName("enemiesTotal")]
        public int EnemiesTotal { get; set; }

        /// <summary>Hostages killed in the level, over all its attempts.</summary>
        [JsonPropertyName("hostagesKilled")]
        public int HostagesKilled { get; set; }

        /// <summary>Coins an arcade run paid (added to the balance at its finish); 0 in other levels.</summary>
        [JsonPropertyName("arcadeCoins")]
        public int ArcadeCoins { get; set; }

        [JsonPropertyName("shots")]
        public int Shots { get; set; }

        /// <summary>At the human pace: the shots and swipes sent wide of the mark on purpose (over all attempts); absent at the bot's pace.</summary>
        [JsonPropertyName("misses")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public int? Misses { get; set; }

        [JsonPropertyName("coinsBefore")]
        public int CoinsBefore { get; set; }

        [JsonPropertyName("coinsAfter")]
        public int CoinsAfter { get; set; }

        /// <summary>Keys the bot's swings took in this level (over all its attempts).</summary>
        [JsonPropertyName("keysCollected")]
        public int KeysCollected { get; set; }

        /// <summary>The chests the bot opened after this level, with what each gave.</summary>
        [JsonPropertyName("chestsOpened")]
        public List<ChestResult> ChestsOpened { get; } = new();

        /// <summary>The super power cards the bot picked before this level (each for a video).</summary>
        [JsonPropertyName("powersTaken")]
        public List<string> PowersTaken { get; } = new();

        /// <summary>What the bot bought before the level (with --shop), else none.</summary>
        [JsonPropertyName("shop")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public ShopVisit? Shop { get; set; }

        [JsonPropertyName("warnings")]
        public List<string> Warnings { get; } = new();

        [JsonPropertyName("errors")]
        public List<string> Errors { get; } = new();

        /// <summary>Every enemy death of the level, on every attempt, in the order they came.</summary>
        [JsonPropertyName("deaths")]
        public List<Death> Deaths { get; } = new();
    }

    /// <summary>One enemy's death: when (frame and second of the level, the attempt), how, and where its body was.</summary>
    public sealed class Death
    {
        [JsonPropertyName("enemy")]
        public string Enemy { get; set; } = "";

        [JsonPropertyName("attempt")]
        public int Attempt { get; set; }

        [JsonPropertyName("frame")]
        public int Frame { get; set; }

        [JsonPropertyName("second")]
        public double Second { get; set; }

        /// <summary>How the death came: "fell into the fall zone", "thrown out of the level", "strong blast", "cut by the sword"...</summary>
        [JsonPropertyName("how")]
        public string How { get; set; } = "";

        /// <summary>What first brought the enemy down: "rope", "blast", "lost its footing", "struck by ..."; null when death did.</summary>
        [JsonPropertyName("knockedDownBy")]
        public string? KnockedDownBy { get; set; }

        /// <summary>The body's position when it died, in world units.</summary>
        [JsonPropertyName("where")]
        public double[] Where { get; set; } = Array.Empty<double>();
    }

    /// <summary>One opened chest: the reward kind ("Coin", "Sword_Lower"...) and its amount (0 for a part).</summary>
    public sealed class ChestResult
    {
        [JsonPropertyName("reward")]
        public string Reward { get; set; } = "";

        [JsonPropertyName("value")]
        public int Value { get; set; }
    }

    /// <summary>One visit to the shop: the balance on entering and leaving, the purchases and the upgrade levels after.</summary>
    public sealed class ShopVisit
    {
        [JsonPropertyName("coinsBefore")]
        public int CoinsBefore { get; set; }

        [JsonPropertyName("coinsAfter")]
        public int CoinsAfter { get; set; }

        [JsonPropertyName("purchases")]
        public List<string> Purchases { get; } = new();

        [JsonPropertyName("upgradeLevels")]
        public Dictionary<string, int> UpgradeLevels { get; } = new();
    }
}

/// <summary>The report's JSON writer, generated at build time with the same names and rules as the attributes above.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, GenerationMode = JsonSourceGenerationMode.Serialization)]
[JsonSerializable(typeof(AutoplayReport))]
internal sealed partial class AutoplayReportJson : JsonSerializerContext
{
}
