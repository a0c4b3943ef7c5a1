using System.Text.Json;
using System.Text.Json.Serialization;
using BallSiege.Engine.Tweening;
using BallSiege.Game;

namespace BallSiege.Scenes;

/// <summary>The tuned values of the game scene that the game manager's side reads from Content/game.json. Other
/// sections of the file belong to other parts of the scene builder and are skipped here.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Skip)]
public sealed class GameConfig
{
    /// <summary>The file name inside the content folder.</summary>
    public const string FileName = "game.json";

    /// <summary>The upgrade configuration record.</summary>
    public NewBehaviourScript Upgrades { get; set; } = new();

    /// <summary>Uniform scale of the crowd balls.</summary>
    public float BallSize { get; set; } = 1f;

    /// <summary>Frame-rate lock and counter.</summary>
    public FrameRateConfig FrameRate { get; set; } = new();

    /// <summary>The money counter and its coins.</summary>
    public MoneyConfig Money { get; set; } = new();

    /// <summary>The end-of-level panel's pop-in.</summary>
    public EndPanelConfig EndPanel { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads and checks game.json; a bad file is refused with its name, the JSON path and what is wrong.</summary>
    public static GameConfig Load(string contentDir)
    {
        var path = Path.Combine(contentDir, FileName);
        GameConfig? config;
        // The strict reader first (size, duplicate keys, overflowing numbers), as for every content file.
        var faults = new List<string>();
        var root = Levels.ContentReader.ParseFile(path, FileName, faults) ?? throw new Levels.LevelFormatException(faults);
        try
        {
            config = root.Deserialize<GameConfig>(Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Path ?? "$"}: {e.Message}", e);
        }
        if (config is null) throw new InvalidDataException($"{path}: $: the file holds no object.");
        config.Check(path);
        return config;
    }

    private void Check(string path)
    {
        void Require(bool ok, string jsonPath, string what)
        {
            if (!ok) throw new InvalidDataException($"{path}: {jsonPath}: {what}");
        }
        var u = Upgrades;
        Require(u.countMaxLevel >= 1, "$.upgrades.countMaxLevel", "must be at least 1");
        Require(u.incomeMaxLevel >= 1, "$.upgrades.incomeMaxLevel", "must be at least 1");
        Require(u.initialCountCost >= 0, "$.upgrades.initialCountCost", "must not be negative");
        Require(u.initialIncomeCost >= 0, "$.upgrades.initialIncomeCost", "must not be negative");
        Require(u.incrementCount >= 0, "$.upgrades.incrementCount", "must not be negative");
        Require(u.incrementIncome >= 0, "$.upgrades.incrementIncome", "must not be negative");
        Require(BallSize > 0, "$.ballSize", "must be above 0");
        Require(FrameRate.TargetFrameRate is -1 or > 0, "$.frameRate.targetFrameRate", "must be above 0, or -1 for no lock");
        Require(Money.MaxItems >= 0, "$.money.maxItems", "must not be negative");
        Require(Money.MinRandomDuration > 0 && Money.MaxRandomDuration >= Money.MinRandomDuration,
            "$.money.maxRandomDuration", "the flight durations must be above 0, the largest not below the smallest");
        Require(Money.Delay >= 0, "$.money.delay", "must not be negative");
        Require(EndPanel.Duration > 0, "$.endPanel.duration", "must be above 0");
    }

    /// <summary>Frame-rate lock and counter values.</summary>
    public sealed class FrameRateConfig
    {
        /// <summary>Frame rate asked of the engine.</summary>
        public int TargetFrameRate { get; set; } = 60;

        /// <summary>Format of the counter label.</summary>
        public string Format { get; set; } = "FPS: {0}";
    }

    /// <summary>Money counter values.</summary>
    public sealed class MoneyConfig
    {
        /// <summary>Coins in the pool.</summary>
        public int MaxItems { get; set; } = 30;

        /// <summary>Shortest flight of a coin to the counter, seconds.</summary>
        public float MinRandomDuration { get; set; } = 0.5f;

        /// <summary>Longest flight, seconds.</summary>
        public float MaxRandomDuration { get; set; } = 0.9f;

        /// <summary>Least time between two world-positioned changes, seconds.</summary>
        public float Delay { get; set; } = 0.07f;
    }

    /// <summary>End-of-level panel values.</summary>
    public sealed class EndPanelConfig
    {
        /// <summary>Length of the pop-in, seconds.</summary>
        public float Duration { get; set; } = 0.5f;

        /// <summary>Tuned with the panel; unused by the pop-in.</summary>
        public int Vibrato { get; set; } = 10;

        /// <summary>Scale the pop-in starts from.</summary>
        public float StartSize { get; set; }

        /// <summary>Ease of the pop-in.</summary>
        public Ease Ease { get; set; } = Ease.OutBack;
    }
}
