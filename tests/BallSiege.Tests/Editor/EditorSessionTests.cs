using System.Text.Json.Nodes;
using BallSiege.Editor;
using BallSiege.Elements.Walls;
using BallSiege.Engine.UI;
using BallSiege.Game;

namespace BallSiege.Tests.Editor;

/// <summary>The editor's scene driven by scripted input on a headless host: faults shown as you go, play and back,
/// and the save of a level that the proof loses.</summary>
public sealed class EditorSessionTests
{
    private static ElementRef Wall(EditorRun run, float z)
    {
        var doc = run.Session.Document;
        for (int i = 0; i < doc.Count(ElementKind.Wall); i++)
            if (doc.PositionOf(new ElementRef(ElementKind.Wall, i)).Y == z) return new ElementRef(ElementKind.Wall, i);
        throw new Xunit.Sdk.XunitException($"no wall at z {z}");
    }

    [Fact]
    public void A_wall_dragged_onto_a_gate_pair_shows_its_fault_over_it_and_the_level_cannot_be_played()
    {
        using var run = new EditorRun(2);
        float z = run.Session.Snap(run.Session.View.Target).Y;
        run.Run($"""
            0.1 click palette-wall
            0.3 press {run.Pixel(0, z)}
            0.4 move {run.Pixel(0, 30)}
            0.5 release
            0.7 key f5
            """, 60);
        var wall = Wall(run, 30);
        Assert.Equal(wall, run.Session.Selected);
        var faults = run.Session.Document.Check(out var level);
        Assert.Null(level);
        Assert.Contains(faults, f => f.Element == wall);
        // Drawn beside the wall, listed in the side panel, and given as the reason play is refused.
        var labels = run.Host.Scene.FindObjectsOfType<Text3D>().Where(t => t.GameObject.Name == "Fault").ToList();
        Assert.Contains(labels, t => MathF.Abs(t.Transform.Position.Z - 30) < 0.01f);
        var panel = run.Host.Scene.Single<EditorController>()!.Ui.FaultRows;
        Assert.StartsWith("wall", panel[0].Text);
        Assert.False(run.Session.Playing);
        Assert.StartsWith("Cannot play: ", run.Session.Message);
        // One undo takes the whole drag back: the wall stands where the palette put it, and the level plays.
        run.Run("0 key ctrl+z\n0.1 key f5", 20);
        Assert.Equal(z, run.Session.Document.PositionOf(wall).Y);
        Assert.True(run.Session.Playing);
    }

    [Fact]
    public void F5_plays_the_edited_level_from_its_start_screen_and_escape_comes_back_to_the_same_document_and_selection()
    {
        using var run = new EditorRun(2);
        run.Run("0.1 click palette-wall\n0.3 key f5", 40);
        var doc = run.Session.Document;
        int version = doc.Version;
        var selected = run.Session.Selected;
        Assert.NotNull(selected);
        var play = run.Host.Scene;
        Assert.True(run.Session.Playing);
        Assert.Null(play.Single<EditorController>());
        Assert.Equal(2, play.Single<Main>()!.LevelIndex);
        Assert.Equal(LevelState.Start, play.Single<Main>()!.State);
        // The wall not yet saved is in the level played.
        Assert.Equal(doc.Count(ElementKind.Wall), play.FindObjectsOfType<Brick>(includeInactive: true).Count);
        Assert.NotEqual(File.ReadAllText(run.LevelPath), doc.ToJson());

        run.Run("0 click start", 60);
        Assert.Equal(LevelState.Running, run.Host.Scene.Single<Main>()!.State);
        run.Run("0 key escape", 10);
        Assert.False(run.Session.Playing);
        Assert.NotNull(run.Host.Scene.Single<EditorController>());
        Assert.Equal(version, doc.Version);
        Assert.Equal(selected, run.Session.Selected);
        Assert.Equal(run.Original, File.ReadAllText(run.LevelPath));
    }

    [Fact]
    public void A_level_the_proof_loses_is_not_saved_and_saving_anyway_asks_once_more()
    {
        using var run = new EditorRun(2, LostFixture.Prepare);
        run.Run("0.1 key ctrl+s", 10);
        Assert.Matches(@"^Not saved: lost at wall \d+ with crowd \d+$", run.Session.Message);
        Assert.Equal(run.Original, File.ReadAllText(run.LevelPath));
        Assert.True(run.Session.OffersSaveAnyway);

        // Cancel leaves the file; "Yes, save" writes the level as it stands.
        run.Run("0 click save-anyway\n0.1 click cancel", 20);
        Assert.Equal("Not saved", run.Session.Message);
        Assert.Equal(run.Original, File.ReadAllText(run.LevelPath));
        run.Run("0 click save-anyway\n0.1 click confirm", 20);
        Assert.Equal("Saved without proof", run.Session.Message);
        Assert.Equal(run.Session.Document.ToJson(), File.ReadAllText(run.LevelPath));
        Assert.False(run.Session.OffersSaveAnyway);
    }

    [Fact]
    public void The_wheel_zooms_and_a_drag_on_empty_track_pans_without_changing_the_level()
    {
        using var run = new EditorRun(2);
        var view = run.Session.View;
        float distance = view.Distance;
        var target = view.Target;
        run.Run("0.1 wheel 2", 10);
        Assert.True(view.Distance < distance);
        // A point between the first gate pair (30) and the first blade (50): nothing to pick there.
        string from = run.Pixel(0, 40), to = run.Pixel(0, 36);
        run.Run($"0.3 press {from}\n0.4 move {to}\n0.5 release", 30);
        Assert.Null(run.Session.Selected);
        Assert.Equal(target.Y + 4, view.Target.Y, 1);
        Assert.Equal(0, run.Session.Document.Version);
    }

    [Theory]
    [InlineData(0f, 30.5f, ElementKind.GatePair)]
    [InlineData(2.5f, 81f, ElementKind.Wall)]
    [InlineData(-2f, 95.5f, ElementKind.Obstacle)]
    [InlineData(-2.5f, 60f, ElementKind.Bomb)]
    [InlineData(0f, 180f, ElementKind.Cannon)]
    [InlineData(1f, 196f, ElementKind.Building)]
    [InlineData(-30f, 120f, ElementKind.Water)]
    [InlineData(0f, 40f, null)]
    public void A_click_picks_the_nearest_element_on_the_ground_across_the_track_by_its_row(float x, float z, ElementKind? expected)
    {
        using var run = new EditorRun(2);
        Assert.Equal(expected, run.Session.Pick(new System.Numerics.Vector2(x, z))?.Kind);
    }

    [Fact]
    public void An_undo_while_an_element_is_dragged_ends_the_drag_and_takes_it_back()
    {
        using var run = new EditorRun(2);
        var gate = new ElementRef(ElementKind.GatePair, 0);
        run.Run($"0.1 press {run.Pixel(0, 30)}\n0.2 move {run.Pixel(0, 26)}\n0.4 key ctrl+z", 30);
        Assert.Null(run.Session.Drag);
        Assert.Equal(30f, run.Session.Document.PositionOf(gate).Y);
        // Moving on with the button still held moves nothing more.
        run.Run($"0.6 move {run.Pixel(0, 22)}\n0.7 release", 20);
        Assert.Equal(30f, run.Session.Document.PositionOf(gate).Y);
        Assert.True(run.Session.Document.CanRedo);
    }

    [Theory]
    [InlineData("left.kind", "\"add\"", 1, "\"subtract\"")]
    [InlineData("right.kind", "\"add\"", -1, "\"divide\"")]
    [InlineData("type", "2", 1, "0")]
    [InlineData("hp", "16", 1, "17")]
    [InlineData("width", "2.5", -1, "2")]
    [InlineData("depth", "0.6", 1, "1.1")]
    public void A_key_steps_a_value_by_its_own_step_and_kinds_go_round(string name, string current, int direction, string next)
    {
        Assert.Equal(next, ValueStep.Next(name, JsonNode.Parse(current), direction)!.ToJsonString());
    }
}

/// <summary>A level the reader accepts but the autoplayer loses: the first wall takes all but two of the most the
/// better gates bring it (the reader's check leaves out the obstacles), and a hazard across the whole track just in
/// front of it takes balls from every lane.</summary>
internal static class LostFixture
{
    public static void Prepare(string content)
    {
        var path = Path.Combine(content, "levels", "level-2.json");
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        root["walls"]![0]!["hp"] = 46;
        root["obstacles"]!.AsArray().Add(new JsonObject { ["z"] = 76, ["x"] = 0, ["width"] = 9, ["depth"] = 0.6, ["type"] = 0 });
        File.WriteAllText(path, root.ToJsonString());
    }
}
