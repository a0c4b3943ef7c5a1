/*
 * Tests the building files: the shipped ones must load and link into one round, and a broken one
 * must be refused with the file, the path inside it and the fault. The broken cases copy the
 * shipped content into a temporary directory, change one spot in one file, and expect the same
 * message from BuildingLoader.CheckAll and from the command line's levels check.
 */
using BallSiege.Elements.Buildings;
using BallSiege.Tests.Cli;

namespace BallSiege.Tests.Destructibles;

public sealed class BuildingFileTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "Content", "buildings");

    [Fact]
    public void The_shipped_buildings_are_good_and_follow_each_other_in_one_round()
    {
        var buildings = BuildingLoader.LoadAll(Shipped);
        Assert.True(buildings.Length >= 5);
        Assert.All(buildings, b => Assert.InRange(b.Blocks.Count, BuildingLoader.MinBlocks, BuildingLoader.MaxBlocks));
        // Counts the distinct colours over the buildings taken together, not for each one.
        Assert.InRange(buildings.SelectMany(b => b.Blocks).Select(k => k.Color).Distinct().Count(), 4, 6);
        var seen = new HashSet<int>();
        // Follows the next links from building 0 until an index comes up again, when Add returns
        // false and ends the loop. A short round such as 0, 1, 0 would leave only two in the set
        // and fail the count below.
        for (int at = 0; seen.Add(at); at = buildings[at].Next) { }
        Assert.Equal(buildings.Length, seen.Count);
    }

    /// <summary>
    /// Some faults are reported away from the edit. Sending building 1 back to 0 closes the round
    /// 0, 1, 0, so building 0 is named. Moving block 0 by one places it where block 6 stands, so
    /// block 6 is named. A block 0.96 high centred at 0.2 has its bottom at 0.2 - 0.48 = -0.28.
    /// </summary>
    [Theory]
    [InlineData(1, "\"next\": 2", "\"next\": 9", "building-1.json: $.next: 9 is out of range [0, 4]")]
    [InlineData(1, "\"next\": 2", "\"next\": 0", "building-0.json: $.next: the buildings do not form one round: building 0 comes again after 2 step(s), before every building has stood")]
    [InlineData(2, "\"color\": \"#9B5DE5\"", "\"color\": \"purple\"", "building-2.json: $.blocks[0].color: 'purple' is not a colour #RRGGBB")]
    [InlineData(3, "\"pos\": [-2.5, 0.5, -2.5]", "\"pos\": [-1.5, 0.5, -2.5]", "building-3.json: $.blocks[6]: overlaps block 0")]
    [InlineData(3, "\"pos\": [-2.5, 0.5, -2.5]", "\"pos\": [-2.5, 0.2, -2.5]", "building-3.json: $.blocks[0].pos: the block reaches below the platform (bottom at -0.28)")]
    [InlineData(4, "\"name\"", "\"title\"", "building-4.json: $.title: unknown key 'title'")]
    public void A_broken_building_is_refused_with_file_path_and_fault(int index, string from, string to, string message)
    {
        using var cli = new CliRun();
        var content = Path.Combine(cli.Dir, "content");
        CopyContent(content);
        var path = Path.Combine(content, "buildings", BuildingLoader.FileNameOf(index));
        var text = File.ReadAllText(path);
        // The replacement needs the text to be there; if the shipped file changes, this fails with
        // a clear reason instead of an index error.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, ReplaceFirst(text, from, to));
        Assert.Contains(message, BuildingLoader.CheckAll(Path.Combine(content, "buildings")));
        var (code, _, err) = cli.Run("levels", "check", "--content", content);
        Assert.Equal(2, code);
        Assert.Contains(message, err, StringComparison.Ordinal);
    }

    [Fact]
    public void Too_few_blocks_are_refused()
    {
        var errors = new List<string>();
        // A single, otherwise well-formed block: Parse returns null and adds the fault to the list
        // instead of throwing.
        Assert.Null(BuildingLoader.Parse("building-0.json", """{ "next": 0, "blocks": [ { "pos": [0, 0.5, 0], "size": [1, 1, 1], "color": "#FFFFFF" } ] }""", 1, errors));
        Assert.Contains("building-0.json: $.blocks: 1 blocks; a building has 60 to 200", errors);
    }

    /// <summary>
    /// Changes the first occurrence only, which is why the messages can name blocks[0]. The text
    /// must contain from, as IndexOf would otherwise give -1 and the slice would throw.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        int i = text.IndexOf(from, StringComparison.Ordinal);
        return text[..i] + to + text[(i + from.Length)..];
    }

    /// <summary>
    /// Copies the files directly inside the two folders. The target has to be fresh, since
    /// File.Copy throws when a file of that name is already there.
    /// </summary>
    internal static void CopyContent(string content)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var sub in new[] { "levels", "buildings" })
        {
            Directory.CreateDirectory(Path.Combine(content, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, sub)))
                File.Copy(f, Path.Combine(content, sub, Path.GetFileName(f)));
        }
    }
}
