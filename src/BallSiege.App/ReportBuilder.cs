using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BallSiege.Engine.Core;
using BallSiege.Game;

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
        .Add("cannonBalls", scene => MainOf(scene).GetShooter().GetCount());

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

    /// <summary>Writes the report to <paramref name="path"/>, indented.</summary>
    public void Write(Scene scene, string path) =>
        File.WriteAllText(path, Build(scene).ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");

    /// <summary>Every stored key with its value: integers as numbers, other values as text.</summary>
    public static JsonObject Stored(Scene scene)
    {
        var stored = new JsonObject();
        foreach (var (key, value) in scene.Settings.All())
            stored[key] = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && key != "DisabledParts"
                ? JsonValue.Create(n)
                : JsonValue.Create(value);
        return stored;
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
        _ => "endPanel",
    };
}
