using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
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
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new ColorJsonConverter() },
        // The shapes of the records are written out when the game is built, so reading the file at start-up
        // compiles no reading code of its own while the game starts.
        TypeInfoResolver = GameConfigJsonContext.Default,
    };

    /// <summary>Reads and checks game.json; a bad file is refused with its name, the JSON path and what is wrong.</summary>
    public static GameConfig Load(string contentDir)
    {
        var path = Path.Combine(contentDir, FileName);
        GameConfig? config;
        // The strict reader first (size, duplicate keys, overflowing numbers), as for every content file.
        var faults = new List<string>();
        var root = ContentReader.ParseFile(path, FileName, faults) ?? throw new LevelFormatException(faults);
        if (FirstFault(root, "$") is { } fault) throw new InvalidDataException($"{path}: {fault}");
        try
        {
            config = root.Deserialize<GameConfig>(Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {InWords(e)}", e);
        }
        if (config is null) throw new InvalidDataException($"{path}: $: the file holds no object.");
        config.Check(path);
        return config;
    }

    // What the deserializer would take silently or fail on without words: null (a section or value left out is
    // written by leaving it out), and numbers past what a float holds (which would read as infinity).
    private static string? FirstFault(JsonNode? node, string at)
    {
        switch (node)
        {
            case null:
                return $"{at}: must not be null (leave the field out for its default)";
            case JsonObject obj:
                foreach (var (key, value) in obj)
                    if (FirstFault(value, $"{at}.{key}") is { } fault) return fault;
                return null;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                    if (FirstFault(array[i], $"{at}[{i}]") is { } fault) return fault;
                return null;
            case JsonValue value when value.GetValueKind() == JsonValueKind.Number:
                return Math.Abs(value.GetValue<double>()) > float.MaxValue ? $"{at}: is too large a number" : null;
            default:
                return null;
        }
    }

    // The deserializer's fault in words: where, and what kind of value belongs there.
    private static string InWords(JsonException e)
    {
        var at = e.Path ?? "$";
        if (e.Message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            var key = e.Message.Split('\'') is { Length: > 2 } parts ? parts[1] : "?";
            return $"{at}: unknown key '{key}'";
        }
        return $"{at}: must be {KindAt(at)}";
    }

    private static string KindAt(string jsonPath)
    {
        Type type = typeof(GameConfig);
        foreach (var segment in jsonPath.TrimStart('$').Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = segment.Split('[')[0];
            var member = type.GetProperty(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase)?.PropertyType
                ?? type.GetField(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase)?.FieldType;
            if (member is null) return "a value of another kind";
            type = member;
        }
        if (type == typeof(int)) return "a whole number";
        if (type == typeof(float)) return "a number";
        if (type == typeof(string)) return "a text";
        if (type == typeof(BallSiege.Engine.Core.Color)) return "a colour text \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (type.IsEnum) return "one of the names " + string.Join(", ", Enum.GetNames(type));
        if (type == typeof(System.Numerics.Vector2)) return "an object {\"x\": number, \"y\": number}";
        return "an object";
    }

    // Ranges chosen so that every value accepted plays: a level can be finished, a count never fills the memory,
    // no time is so small that a loop over it never ends.
    private void Check(string path)
    {
        void Require(bool ok, string jsonPath, string what)
        {
            if (!ok) throw new InvalidDataException($"{path}: {jsonPath}: {what}");
        }
        void Whole(int value, string jsonPath, int min, int max) =>
            Require(value >= min && value <= max, jsonPath, string.Create(CultureInfo.InvariantCulture, $"must be a whole number from {min} to {max}"));
        void Number(float value, string jsonPath, float min, float max) =>
            Require(value >= min && value <= max, jsonPath, string.Create(CultureInfo.InvariantCulture, $"must be a number from {min} to {max}"));
        void Text(string value, string jsonPath)
        {
            Require(!string.IsNullOrWhiteSpace(value), jsonPath, "must not be empty");
            Require(value.Length <= ContentReader.MaxTextLength, jsonPath, $"must be at most {ContentReader.MaxTextLength} characters");
            foreach (var c in value) Require(!char.IsControl(c), jsonPath, "must not hold control characters");
        }
        var u = Upgrades;
        Whole(u.countMaxLevel, "$.upgrades.countMaxLevel", 1, MaxUpgradeLevel);
        Whole(u.incomeMaxLevel, "$.upgrades.incomeMaxLevel", 1, MaxUpgradeLevel);
        Whole(u.initialCountCost, "$.upgrades.initialCountCost", 0, MaxPrice);
        Whole(u.initialIncomeCost, "$.upgrades.initialIncomeCost", 0, MaxPrice);
        Whole(u.incrementCount, "$.upgrades.incrementCount", 0, MaxPrice);
        Whole(u.incrementIncome, "$.upgrades.incrementIncome", 0, MaxPrice);
        Number(BallSize, "$.ballSize", 0.1f, 5f);
        Require(FrameRate.TargetFrameRate is -1 or >= 10 and <= 1000, "$.frameRate.targetFrameRate", "must be from 10 to 1000, or -1 for no lock");
        Text(FrameRate.Format, "$.frameRate.format");
        Require(FormatTakesOne(FrameRate.Format), "$.frameRate.format", "must be a format with {0} for the count and no other {…} (write {{ for a brace)");
        Whole(Money.MaxItems, "$.money.maxItems", 0, 500);
        Number(Money.MinRandomDuration, "$.money.minRandomDuration", 0.05f, 10f);
        Number(Money.MaxRandomDuration, "$.money.maxRandomDuration", 0.05f, 10f);
        Require(Money.MaxRandomDuration >= Money.MinRandomDuration, "$.money.maxRandomDuration", "must not be below minRandomDuration");
        Number(Money.Delay, "$.money.delay", 0f, 5f);
        Number(EndPanel.Duration, "$.endPanel.duration", 0.01f, 10f);
        Whole(EndPanel.Vibrato, "$.endPanel.vibrato", 0, 100);
        Number(EndPanel.StartSize, "$.endPanel.startSize", 0f, 10f);
        Require(Enum.IsDefined(EndPanel.Ease), "$.endPanel.ease", "must be one of the names " + string.Join(", ", Enum.GetNames<BallSiege.Engine.Tweening.Ease>()));
        Require(EndPanel.TwoStarShare is > 0 and <= 1, "$.endPanel.twoStarShare", "must lie in (0, 1]");
        Require(EndPanel.ThreeStarShare is > 0 and <= 1 && EndPanel.ThreeStarShare >= EndPanel.TwoStarShare,
            "$.endPanel.threeStarShare", "must lie in (0, 1] and not below twoStarShare");
        Text(Window.Title, "$.window.title");
        Text(Window.Font, "$.window.font");
        Require(Path.GetFileName(Window.Font) == Window.Font, "$.window.font", "must be a file name in the content folder's fonts/");
        // The run's pace is distance over seconds: at least a crawl, at most a speed the physics steps can follow.
        Number(Leader.RunDistance, "$.leader.runDistance", 0.5f, 200f);
        Number(Leader.RunSeconds, "$.leader.runSeconds", 0.05f, 60f);
        Require(Leader.RunDistance / Leader.RunSeconds is >= 1f and <= 100f, "$.leader.runSeconds",
            "the run's pace (runDistance / runSeconds) must be from 1 to 100 units a second");
        Number(Leader.CreepDistance, "$.leader.creepDistance", 0.1f, 200f);
        Number(Leader.CreepSeconds, "$.leader.creepSeconds", 0.05f, 60f);
        Require(Leader.CreepDistance / Leader.CreepSeconds is >= 0.5f and <= 100f, "$.leader.creepSeconds",
            "the creep's pace (creepDistance / creepSeconds) must be from 0.5 to 100 units a second");
        Require(Leader.DeadZone is >= 0 and < 1, "$.leader.deadZone", "must lie in [0, 1)");
        Number(Leader.MaxYaw, "$.leader.maxYaw", 0f, 90f);
        Number(Cannon.ForceMultiplier, "$.cannon.forceMultiplier", 0.01f, 10f);
        Number(Cannon.AimY, "$.cannon.aimY", -50f, 50f);
        foreach (var (range, at) in new[] { (Cannon.ClampX, "$.cannon.clampX"), (Cannon.ClampY, "$.cannon.clampY") })
        {
            Number(range.X, at + ".x", -100f, 100f);
            Number(range.Y, at + ".y", -100f, 100f);
            Require(range.X <= range.Y, at, "must run from its least (x) to its largest (y) value");
        }
        Number(Camera.Height, "$.camera.height", -100f, 100f);
        Number(Camera.Back, "$.camera.back", -100f, 100f);
        Number(Camera.LookAhead, "$.camera.lookAhead", -100f, 100f);
        Number(Camera.SideShare, "$.camera.sideShare", 0f, 1f);
        Number(Camera.Rate, "$.camera.rate", 0.1f, 100f);
        Require(Camera.FieldOfView is >= 10 and <= 170, "$.camera.fieldOfView", "must be a number from 10 to 170");
    }

    /// <summary>Highest upgrade level game.json may set.</summary>
    public const int MaxUpgradeLevel = 1000;

    /// <summary>Highest price or price step game.json may set (with the highest level, prices stay within 32 bits).</summary>
    public const int MaxPrice = 1_000_000;

    private static bool FormatTakesOne(string format)
    {
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, format, 0);
            return format.Contains("{0", StringComparison.Ordinal);
        }
        catch (FormatException)
        {
            return false;
        }
    }
}

/// <summary>The reading code for game.json's records, generated when the game is built.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, IncludeFields = true)]
[JsonSerializable(typeof(GameConfig))]
internal sealed partial class GameConfigJsonContext : JsonSerializerContext;
