/*
 * Checks how the game's configuration is read: the shipped file against the defaults in code,
 * sections that name only some values, and values that are refused. Load writes the given JSON
 * into a temporary directory under the name the game looks for and reads it back through
 * GameConfig.Load. The JSON passed to it carries the upgrades section throughout, so the tests
 * differ only in the sections they are about.
 */
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Game;

public sealed class GameConfigTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballsiege-config-").FullName;

    private GameConfig Load(string json)
    {
        File.WriteAllText(Path.Combine(_dir, GameConfig.FileName), json);
        return GameConfig.Load(_dir);
    }

    [Fact]
    public void The_shipped_file_and_the_code_defaults_agree()
    {
        var shipped = GameConfig.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        // Only the upgrades are named, so the values compared below come from the defaults in
        // code.
        var defaults = Load("""{ "upgrades": { "countMaxLevel": 30, "incomeMaxLevel": 20 } }""");
        Assert.Equal(defaults.Palette.GoodGate.R, shipped.Palette.GoodGate.R, 3);
        Assert.Equal(defaults.Palette.Ink, shipped.Palette.Ink);
        Assert.Equal(defaults.Window.ToOptions(), shipped.Window.ToOptions());
        Assert.Equal((defaults.Cannon.ForceMultiplier, defaults.Cannon.ClampY), (shipped.Cannon.ForceMultiplier, shipped.Cannon.ClampY));
        Assert.Equal((defaults.Leader.RunDistance, defaults.Leader.RunSeconds), (shipped.Leader.RunDistance, shipped.Leader.RunSeconds));
        Assert.Equal((defaults.Camera.Height, defaults.Camera.Back), (shipped.Camera.Height, shipped.Camera.Back));
    }

    [Fact]
    public void A_section_sets_what_it_names_and_keeps_the_defaults_of_the_rest()
    {
        var config = Load("""
            { "upgrades": { "countMaxLevel": 30, "incomeMaxLevel": 20 },
              "palette": { "track": "#102030" }, "window": { "title": "Siege" } }
            """);
        Assert.Equal(Color.FromHex("#102030"), config.Palette.Track);
        // Water shares a section with the track colour but is not named, so it must keep its
        // default, as the font does beside the title.
        Assert.Equal(Color.FromHex("#3BA7F0"), config.Palette.Water);
        Assert.Equal(("Siege", "Comfortaa-Bold.ttf"), (config.Window.Title, config.Window.Font));
    }

    /// <summary>
    /// Some rows are bad only as a pair: a clampX from 5 to -5 has its ends swapped, and a
    /// three-star share of 0.4 lies below the two-star share of 0.5. The last row shows that an
    /// unknown section name is refused and not passed over.
    /// </summary>
    [Theory]
    [InlineData("""{ "palette": { "track": "blue" } }""", "$.palette.track")]
    [InlineData("""{ "palette": { "track": 3 } }""", "$.palette.track")]
    [InlineData("""{ "window": { "font": "../x.ttf" } }""", "$.window.font")]
    [InlineData("""{ "cannon": { "clampX": { "x": 5, "y": -5 } } }""", "$.cannon")]
    [InlineData("""{ "camera": { "rate": 0 } }""", "$.camera")]
    [InlineData("""{ "endPanel": { "twoStarShare": 0 } }""", "$.endPanel.twoStarShare")]
    [InlineData("""{ "endPanel": { "twoStarShare": 0.5, "threeStarShare": 0.4 } }""", "$.endPanel.threeStarShare")]
    [InlineData("""{ "lader": { } }""", "lader")]
    public void A_bad_value_is_refused_with_its_place_in_the_file(string json, string where)
    {
        // Inserted right after the opening brace. The trailing comma is valid because each row has
        // a section of its own to follow it.
        var fixedUpgrades = json.Insert(1, """ "upgrades": { "countMaxLevel": 30, "incomeMaxLevel": 20 }, """);
        var e = Assert.Throws<InvalidDataException>(() => Load(fixedUpgrades));
        Assert.Contains(where, e.Message, StringComparison.Ordinal);
        Assert.Contains(GameConfig.FileName, e.Message, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
