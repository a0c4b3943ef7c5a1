using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BallSiege.Autoplay;
using BallSiege.Elements.Bombs;
using BallSiege.Elements.Buildings;
using BallSiege.Elements.Slingshot;
using BallSiege.Engine.Core;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Launchers;

namespace BallSiege.App;

/// <summary>The JSON report of a headless run: named fields, each read from the running scene at the end.</summary>
/// <remarks>A new field is one more line in <see cref="Standard"/>: <c>.Add("name", scene =&gt; value)</c>.</remarks>
internal sealed class ReportBuilder
{
    private readonly List<(string Name, Func<Scene, JsonNode?> Read)> _fields = new();

    /// <summary>The report of `--report`.</summary>
    public static ReportBuilder Standard() => new ReportBuilder()
        .Add("stored", Stored)
        .Add("money", scene => MoneyOf(scene).Money)
        .Add("levelIndex", scene => MainOf(scene).LevelIndex)
        .Add("labels", Labels)
        .Add("crowd", scene => MainOf(scene).activeBalls.GetCount())
        .Add("state", scene => StateName(MainOf(scene).State))
        .Add("cannonBalls", scene => MainOf(scene).GetShooter().GetCount())
        .Add("building", scene => scene.Settings.GetInt(BuildingManager.BuildingKey))
        .Add("disabledParts", scene => scene.Settings.GetString(BuildingManager.DisabledPartsKey))
        .Add("fallen", scene => scene.Single<BuildingManager>()?.ShownParts?.FallenThisLevel ?? 0)
        .Add("stars", scene => scene.Single<EndPanel>()?.ShownStars ?? 0)
        .Add("bombs", BombsPickedUp)
        .Add("bombsFired", BombsFired)
        .Add("sceneObjects", scene => scene.Objects.Count);

    /// <summary>Adds a field; fields are written in the order they were added.</summary>
    public ReportBuilder Add(string name, Func<Scene, JsonNode?> read)
    {
        _fields.Add((name, read));
        return this;
    }

    /// <summary>The report of <paramref name="scene"/> as a JSON object.</summary>
    public JsonObject Build(Scene scene)
    {
        var report = new JsonObject();
        foreach (var (name, read) in _fields) report[name] = read(scene);
        return report;
    }

    /// <summary>Writes the report to <paramref name="path"/>, indented, through the safe writer (a kill leaves the old
    /// file or the new one).</summary>
    public void Write(Scene scene, string path) => Write(Build(scene), path);

    /// <summary>Writes a built report to <paramref name="path"/>, indented, through the safe writer.</summary>
    public static void Write(JsonObject report, string path)
    {
        var text = report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
        try
        {
            SafeFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw CliFailure.Running($"cannot write the report {path}: {StoreAccess.OneLine(e.Message)}", e);
        }
    }

    /// <summary>The autoplay report's rows, one object per level played.</summary>
    public static JsonArray LevelRows(IReadOnlyList<AutoplayLevel> levels)
    {
        var rows = new JsonArray();
        foreach (var l in levels)
            rows.Add(new JsonObject
            {
                ["level"] = l.level,
                ["crowd"] = l.crowd,
                ["reached"] = MathF.Round(l.reached, 1),
                ["bombs"] = l.bombs,
                ["bombsFired"] = l.bombsFired,
                ["ballsFired"] = l.ballsFired,
                ["fallen"] = l.fallen,
                ["money"] = l.money,
                ["frames"] = l.frames,
                ["endPanel"] = l.reachedEndPanel,
                ["heapBytes"] = l.heapBytes,
                ["residentBytes"] = l.residentBytes,
            });
        return rows;
    }

    /// <summary>Every stored key with its value: integers as numbers, other values as text.</summary>
    public static JsonObject Stored(Scene scene)
    {
        var stored = new JsonObject();
        foreach (var (key, value) in scene.Settings.All())
            stored[key] = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && key != BuildingManager.DisabledPartsKey
                ? JsonValue.Create(n)
                : JsonValue.Create(value);
        return stored;
    }

    // Bombs of the level in play that the leader touched.
    private static JsonNode BombsPickedUp(Scene scene)
    {
        int n = 0;
        foreach (var bomb in scene.FindObjectsOfType<Bomb>(includeInactive: true)) if (bomb.PickedUp) n++;
        return n;
    }

    private static JsonNode BombsFired(Scene scene)
    {
        int n = 0;
        foreach (var sling in scene.FindObjectsOfType<Slingshot>(includeInactive: true)) n += sling.Fired;
        return n;
    }

    private static JsonObject Labels(Scene scene)
    {
        var main = MainOf(scene);
        var values = main.canvasValues;
        return new JsonObject
        {
            ["level"] = main.levelUI.Text,
            ["money"] = MoneyOf(scene).moneyUI.Text,
            ["countLevel"] = values.countInitialText[0].Text,
            ["countPrice"] = values.countInitialText[1].Text,
            ["incomeLevel"] = values.incomeInitialText[0].Text,
            ["incomePrice"] = values.incomeInitialText[1].Text,
        };
    }

    private static Main MainOf(Scene scene) =>
        scene.Single<Main>() ?? throw new InvalidOperationException("the scene has no game manager");

    private static MoneySystem MoneyOf(Scene scene) =>
        scene.Single<MoneySystem>() ?? throw new InvalidOperationException("the scene has no money balance");

    /// <summary>The report's name of a level state.</summary>
    public static string StateName(LevelState state) => state switch
    {
        LevelState.Start => "start",
        LevelState.Running => "running",
        LevelState.Finishing => "finishing",
        LevelState.Failed => "failed",
        _ => "endPanel",
    };
}
