using System.Text.Json;
using System.Text.Json.Serialization;

namespace BallSiege.Config;

/// <summary>The tuned values of the game, read from Content/game.json: one section a record, each record holding the
/// game's defaults for what the file leaves out.</summary>
public sealed class GameConfig
{
    /// <summary>Number of level layouts the levels cycle through: the level files level-0.json to level-9.json.</summary>
    public const int LevelCount = 10;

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

    /// <summary>The window's title, font and clear colour.</summary>
    public WindowConfig Window { get; set; } = new();

    /// <summary>The leader's run and steering.</summary>
    public LeaderConfig Leader { get; set; } = new();

    /// <summary>The cannon's force and aim ranges.</summary>
    public CannonConfig Cannon { get; set; } = new();

    /// <summary>The running camera.</summary>
    public CameraConfig Camera { get; set; } = new();

    /// <summary>The colours of the world and of the canvas.</summary>
    public Palette Palette { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(), new ColorJsonConverter() },
    };

    /// <summary>Reads and checks game.json; a bad file is refused with its name, the JSON path and what is wrong.</summary>
    public static GameConfig Load(string contentDir)
    {
        var path = Path.Combine(contentDir, FileName);
        GameConfig? config;
        // The strict reader first (size, duplicate keys, overflowing numbers), as for every content file.
        var faults = new List<string>();
        var root = ContentReader.ParseFile(path, FileName, faults) ?? throw new LevelFormatException(faults);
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
        Require(EndPanel.TwoStarShare is > 0 and <= 1, "$.endPanel.twoStarShare", "must lie in (0, 1]");
        Require(EndPanel.ThreeStarShare is > 0 and <= 1 && EndPanel.ThreeStarShare >= EndPanel.TwoStarShare,
            "$.endPanel.threeStarShare", "must lie in (0, 1] and not below twoStarShare");
        Require(!string.IsNullOrWhiteSpace(Window.Title), "$.window.title", "must not be empty");
        Require(!string.IsNullOrWhiteSpace(Window.Font) && Path.GetFileName(Window.Font) == Window.Font, "$.window.font",
            "must be a file name in the content folder's fonts/");
        Require(Leader.RunSeconds > 0 && Leader.CreepSeconds > 0, "$.leader", "run and creep seconds must be above 0");
        Require(Leader.DeadZone is >= 0 and < 1, "$.leader.deadZone", "must lie in [0, 1)");
        Require(Cannon.ClampX.X <= Cannon.ClampX.Y && Cannon.ClampY.X <= Cannon.ClampY.Y, "$.cannon",
            "each aim range must run from its least to its largest value");
        Require(Camera.Rate > 0 && Camera.FieldOfView is > 0 and < 180, "$.camera", "rate must be above 0, field of view in (0, 180)");
    }
}
