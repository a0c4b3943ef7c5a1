/*
 * Checks the level editor's document by editing the real level 3 and comparing its JSON text, its
 * faults and its element positions with expected ones. Open parses the level afresh with a fixed
 * seed, so a test has a document of its own and random draws repeat. The Edits table serves two
 * tests: one runs an edit alone on a fresh document, the other runs the whole table in order on
 * one document and walks the history back and forth. Only the save test writes a file, into a
 * temporary directory that Dispose deletes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Editor;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Editor;

/// <summary>The level editor's document: changes, undo and redo, where elements may stand, faults pinned to
/// elements, saving.</summary>
public sealed class LevelDocumentModelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every one of
    /// them gets an empty directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ballsiege-model-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Level 3 (narrow way): clampX ±2.5, length 190, end 184, 4 gate pairs (30, 70, 115, 160), 3 obstacles,
    // walls at 82 and 176, 3 water areas, bombs at 60 and 130, cannon 200, building 216, no slingshot key.
    private static string Level3 => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "levels", "level-3.json"));

    /// <summary>
    /// Parses the given JSON, or the untouched level 3 when it is null. The seed decides the
    /// numbers drawn for gates, so the same edits on two documents with the same seed write the
    /// same text.
    /// </summary>
    private static LevelDocument Open(string? json = null, int seed = 12345) =>
        LevelDocument.Parse("level-3.json", json ?? Level3, new LeaderConfig(), seed);

    /// <summary>
    /// Goes through the document's own text, so comparisons see what Save would write and not the
    /// state in memory.
    /// </summary>
    private static JsonObject Json(LevelDocument doc) => (JsonObject)JsonNode.Parse(doc.ToJson())!;

    /// <summary>
    /// Indexes count from 0 within a kind, in file order: Gate(1) is the pair at z 70.
    /// </summary>
    private static ElementRef Gate(int i) => new(ElementKind.GatePair, i);
    private static ElementRef Wall(int i) => new(ElementKind.Wall, i);
    private static ElementRef Bomb(int i) => new(ElementKind.Bomb, i);

    [Fact]
    public void Unchanged_document_writes_the_level_as_the_tools_do_and_lists_every_element_in_file_order()
    {
        var doc = Open();
        // The shipped text is passed through the loader's writer first, so the comparison does not
        // depend on how the file on disk is laid out.
        Assert.Equal(LevelLoader.Write(JsonNode.Parse(Level3)!), doc.ToJson());
        Assert.Empty(doc.Check(out var level));
        Assert.NotNull(level);
        // The slingshot is listed although the level has no key for it, so an editor can pick and
        // move it.
        Assert.Equal(
            [new(ElementKind.Track, 0), Gate(0), Gate(1), Gate(2), Gate(3), new(ElementKind.Obstacle, 0), new(ElementKind.Obstacle, 1),
             new(ElementKind.Obstacle, 2), Wall(0), Wall(1), new(ElementKind.Water, 0), new(ElementKind.Water, 1), new(ElementKind.Water, 2),
             Bomb(0), Bomb(1), new(ElementKind.Cannon, 0), new(ElementKind.Building, 0), new(ElementKind.Slingshot, 0)],
            doc.Elements);
        // With no slingshot key the position is still known: z 198.5, which is 1.5 before the
        // cannon at 200.
        Assert.Equal(("Wall  z 82  hp 16", "Gates  z 115  +25 balls | ÷2", new Vector2(0, 198.5f)),
            (doc.Describe(Wall(0)), doc.Describe(Gate(2)), doc.PositionOf(new(ElementKind.Slingshot, 0))));
    }

    // Each edit on level 3, by name.
    public static TheoryData<string> EditNames => new(Edits.Keys);

    /// <summary>
    /// An edit must change the text of an untouched level 3 and must also work after the edits
    /// above it, because the undo test chains them all. The limits leave room for that: one added
    /// wall and one added bomb bring each from 2 to 3, the highest number allowed.
    /// </summary>
    private static readonly Dictionary<string, Action<LevelDocument>> Edits = new()
    {
        ["add gate pair"] = d => d.Add(ElementKind.GatePair, 0, 45),
        ["add obstacle"] = d => d.Add(ElementKind.Obstacle, 1, 100),
        ["add wall"] = d => d.Add(ElementKind.Wall, 0, 130),
        ["add water"] = d => d.Add(ElementKind.Water, -3, 60),
        ["add bomb"] = d => d.Add(ElementKind.Bomb, -1, 20),
        ["move gate pair"] = d => d.Move(Gate(1), 3, 72.5f),
        ["move water"] = d => d.Move(new(ElementKind.Water, 2), 0, 260),
        ["move track"] = d => d.Move(new(ElementKind.Track, 0), 0, 200),
        ["move slingshot"] = d => d.Move(new(ElementKind.Slingshot, 0), 0, 195),
        ["wall hp"] = d => d.SetValue(Wall(1), "hp", 30),
        ["gate turned counting"] = d => d.SetValue(Gate(0), "right.kind", "add"),
        ["gate turned factor"] = d => d.SetValue(Gate(0), "left.kind", "divide"),
        ["obstacle swings"] = d => d.SetValue(new(ElementKind.Obstacle, 0), "swing", true),
        ["bomb glide"] = d => d.SetValue(Bomb(0), "zIncrement", 200),
        ["track end"] = d => d.SetValue(new(ElementKind.Track, 0), "end", 186),
        ["delete obstacle"] = d => d.Delete(new(ElementKind.Obstacle, 0)),
        ["duplicate gate pair"] = d => d.Duplicate(Gate(3)),
        ["drag bomb"] = d =>
        {
            // The group joins the five moves into one undo step and closes when the lambda
            // returns. The bomb ends at x 1, z 125.
            using var drag = d.Group();
            for (int i = 1; i <= 5; i++) d.Move(Bomb(1), 0.2f * i, 130 - i);
        },
    };

    [Theory]
    [MemberData(nameof(EditNames))]
    public void Each_edit_is_one_step_that_undo_and_redo_give_back_exactly(string edit)
    {
        var doc = Open();
        int changes = 0;
        doc.Changed += () => changes++;
        var before = doc.ToJson();
        Edits[edit](doc);
        var after = doc.ToJson();
        Assert.NotEqual(before, after);
        // Version must match the number of Changed events, also for a drag that raises several
        // within one step. The same check after undo and redo shows that they keep the two level.
        Assert.Equal(changes, doc.Version);

        Assert.True(doc.Undo());
        Assert.Equal(before, doc.ToJson());
        // Nothing is left after a single undo, which proves that the edit made exactly one step.
        Assert.False(doc.CanUndo);
        Assert.True(doc.Redo());
        Assert.Equal(after, doc.ToJson());
        Assert.False(doc.CanRedo);
        Assert.Equal(changes, doc.Version);

        // The same edits from the same seed draw the same numbers.
        var again = Open();
        Edits[edit](again);
        Assert.Equal(after, again.ToJson());
    }

    [Fact]
    public void Undo_walks_every_step_back_redo_walks_forward_and_a_new_change_drops_the_redo_list()
    {
        var doc = Open();
        // texts[i] is the text after i edits, with the untouched level at 0. The 18 edits give 19
        // texts, so the walk back starts at the last but one.
        var texts = new List<string> { doc.ToJson() };
        foreach (var edit in Edits.Values)
        {
            edit(doc);
            texts.Add(doc.ToJson());
        }
        // The chained edits may leave faults, but each must point at an element. A fault without
        // one is what a stray key at the root gives.
        Assert.DoesNotContain(doc.Check(out _), f => f.Element is null);
        for (int i = texts.Count - 2; i >= 0; i--)
        {
            Assert.True(doc.Undo());
            Assert.Equal(texts[i], doc.ToJson());
        }
        // At either end of the history Undo and Redo return false and do not throw.
        Assert.False(doc.Undo());
        for (int i = 1; i < texts.Count; i++)
        {
            Assert.True(doc.Redo());
            Assert.Equal(texts[i], doc.ToJson());
        }
        Assert.False(doc.Redo());

        // Two undos lead from the last text, texts[^1], to texts[^3]. The move made there is a new
        // step, so undoing it must come back to that same text.
        doc.Undo();
        doc.Undo();
        doc.Move(Gate(0), 0, 33);
        Assert.False(doc.CanRedo);
        Assert.True(doc.Undo());
        Assert.Equal(texts[^3], doc.ToJson());
    }

    [Fact]
    public void Nested_groups_make_one_step_and_a_drag_back_to_the_start_makes_none()
    {
        var doc = Open();
        var start = doc.ToJson();
        using (doc.Group())
        {
            doc.Move(Gate(0), 0, 35);
            // Closing the inner group must not end the step, or the single undo below would take
            // back only part of the two moves.
            using (doc.Group()) doc.Move(Wall(0), 0, 90);
            Assert.Equal(2, doc.Version);               // the editor redraws at every move of a drag
        }
        var dragged = doc.ToJson();
        // The bomb passes z 50 and ends at x 2, z 60, where it began, so the group has changed
        // nothing once it closes.
        using (doc.Group())
        {
            doc.Move(Bomb(0), 0, 50);
            doc.Move(Bomb(0), 2, 60);
        }
        Assert.Equal(dragged, doc.ToJson());
        // This undo must reach the start at once. Had the bomb's round trip been kept as a step,
        // the text would still be the dragged one.
        Assert.True(doc.Undo());
        Assert.Equal(start, doc.ToJson());
        Assert.False(doc.CanUndo);
    }

    [Fact]
    public void Added_wall_moved_gate_pair_undone_change_and_edit_step_give_exactly_the_intended_json()
    {
        var doc = Open();
        // This copy is changed by hand alongside the document. DeepEquals compares the whole tree
        // and ignores the order of properties, so a side effect anywhere else in the level would
        // show.
        var expected = (JsonObject)JsonNode.Parse(Level3)!;

        // A new element goes to the end of its list, so after walls 0 and 1 it is wall 2. Its x of
        // 2.5 is dropped, as a wall stores only z, and its hp starts at 10.
        Assert.Equal(Wall(2), doc.Add(ElementKind.Wall, 2.5f, 130));
        expected["walls"]!.AsArray().Add(new JsonObject { ["z"] = 130, ["hp"] = 10 });
        Assert.True(JsonNode.DeepEquals(expected, Json(doc)));

        // A gate pair stores no x either, so only z changes.
        doc.Move(Gate(1), -2, 66);
        expected["gates"]![1]!["z"] = 66;
        Assert.True(JsonNode.DeepEquals(expected, Json(doc)));

        doc.SetValue(Wall(2), "hp", 55);
        doc.Undo();
        Assert.True(JsonNode.DeepEquals(expected, Json(doc)));
        Assert.Empty(doc.Check(out _));

        // The edit step labels a new pair and numbers a gate turned counting.
        doc.Add(ElementKind.GatePair, 0, 45);
        expected["gates"]!.AsArray().Add(JsonNode.Parse("""
            { "z": 45, "left": { "kind": "add", "value": 10, "label": "+10 balls" }, "right": { "kind": "multiply", "value": 2, "label": "X2" } }
            """));
        Assert.True(JsonNode.DeepEquals(expected, Json(doc)));
        doc.SetValue(Gate(0), "right.kind", "subtract");
        var right = Json(doc)["gates"]![0]!["right"]!;
        int drawn = right["value"]!.GetValue<int>();
        // The number depends on the seed, so only its range is held here, and below that the label
        // repeats it behind a minus sign.
        Assert.InRange(drawn, 10, 29);
        Assert.Equal($"-{drawn} balls", right["label"]!.GetValue<string>());
    }

    [Fact]
    public void Moves_and_adds_stand_where_the_kind_may_stand()
    {
        var doc = Open();
        var track = new ElementRef(ElementKind.Track, 0);
        // The cases run in this order on one document; water 3, for instance, exists only after
        // its Add. Each expects the asked position moved to the nearest allowed one: a gate pair
        // sent to z 500 stops at 183, one before the end zone at 184, and a bomb sent to x 6 stops
        // at the level's clampX of 2.5.
        var cases = new (Action Edit, ElementRef Element, Vector2 Expected)[]
        {
            (() => doc.Move(Gate(0), 4, 500), Gate(0), new(0, 183)),          // across the track; before the end zone
            (() => doc.Move(Wall(0), 4, -10), Wall(0), new(0, 5)),            // clear of the start
            (() => doc.Move(Bomb(0), 6, 40), Bomb(0), new(2.5f, 40)),         // within the leader's reach
            (() => doc.Move(new(ElementKind.Obstacle, 1), -9, 95), new(ElementKind.Obstacle, 1), new(-2.5f, 95)),
            (() => doc.Add(ElementKind.Water, 1, 100), new(ElementKind.Water, 3), new(14.1f, 100)),  // pushed off the track
            (() => doc.Move(new(ElementKind.Water, 2), 0, 250), new(ElementKind.Water, 2), new(0, 250)),  // past the end zone
            (() => doc.Move(new(ElementKind.Building, 0), 0, 400), new(ElementKind.Building, 0), new(0, 260)),
        };
        foreach (var (edit, element, expected) in cases)
        {
            edit();
            Assert.Equal(expected, doc.PositionOf(element));
        }

        // Lengthening the track from 190 to 210 carries its far end along by the same 20: the end
        // zone from 184 to 204, the cannon from 200 to 220, and the building from 260, where the
        // last case left it, to 280.
        doc.Move(track, 3, 210);
        Assert.Equal((210f, 204f, 220f, 280f), (doc.TrackLength, doc.GetValue(track, "end")!.GetValue<float>(),
            doc.PositionOf(new(ElementKind.Cannon, 0)).Y, doc.PositionOf(new(ElementKind.Building, 0)).Y));
    }

    [Fact]
    public void Refused_changes_throw_with_the_reason_and_leave_the_level_as_it_was()
    {
        var doc = Open();
        // Level 3 has two walls and two bombs. One more of each reaches the limit of 3, so the
        // first two refusals are about the number and not the place.
        doc.Add(ElementKind.Wall, 0, 130);
        doc.Add(ElementKind.Bomb, 0, 20);
        // Version is compared along with the text, because a refused change must not count as a
        // change either.
        var before = (doc.ToJson(), doc.Version);
        var refusals = new (Action Change, string Reason)[]
        {
            (() => doc.Add(ElementKind.Wall, 0, 150), "at most 3 walls"),
            (() => doc.Duplicate(Bomb(0)), "at most 3 bombs"),
            (() => doc.Add(ElementKind.Cannon, 0, 200), "every level has one cannon"),
            (() => doc.Delete(new(ElementKind.Track, 0)), "every level has its track"),
            (() => doc.Delete(Wall(3)), "there is no wall 3"),
            (() => doc.SetValue(Gate(0), "left.kind", "add twice"), "a gate's kind is one of"),
            (() => doc.SetValue(Wall(0), "hp", "many"), "hp is a number"),
            (() => doc.SetValue(Wall(0), "width", 3), "a wall has no value 'width'"),
            (() => doc.SetValue(new(ElementKind.Obstacle, 0), "swing", 1), "swing is true or false"),
        };
        // ThrowsAny also accepts types derived from ArgumentException, where Throws would demand
        // exactly that type.
        foreach (var (change, reason) in refusals)
            Assert.Contains(reason, Assert.ThrowsAny<ArgumentException>(change).Message);
        Assert.Equal(before, (doc.ToJson(), doc.Version));
    }

    [Fact]
    public void Faults_are_pinned_to_the_element_their_path_names()
    {
        var doc = Open();
        doc.Move(Wall(0), 0, 72);                       // within 4 of the gate pair at 70
        doc.SetValue(Bomb(1), "zIncrement", 8);         // glides too slowly to reach the slingshot in time
        var faults = doc.Check(out var level);
        // The out level is null as soon as there is a fault, so a caller cannot go on with a
        // half-valid level.
        Assert.Null(level);
        Assert.Equal([Wall(0), Bomb(1)], faults.Select(f => f.Element));
        Assert.StartsWith("$.walls[0].z: the wall at 72 stands within 4", faults[0].Message);
        // With no change in between, Check hands out the list it already made and does not judge
        // the level again.
        Assert.Same(faults, doc.Check(out _));

        // Parse takes both mistakes and leaves them to Check. The unknown key belongs to no
        // element, so its fault carries null; the end zone is part of the track, so its fault is
        // pinned there.
        var root = (JsonObject)JsonNode.Parse(Level3)!;
        root["colour"] = "red";
        root["end"]!["z"] = 5;
        Assert.Equal([null, new ElementRef(ElementKind.Track, 0)], Open(root.ToJsonString()).Check(out _).Select(f => f.Element));

        // An hp of 1000 is allowed as a value, as the single fault shows. What fails is the level
        // as a whole, and the fault is pinned to the wall that stops the player.
        var lost = Open();
        lost.SetValue(Wall(1), "hp", 1000);             // more than the best gates bring
        var unwinnable = Assert.Single(lost.Check(out _));
        Assert.Equal(Wall(1), unwinnable.Element);
        Assert.Contains("cannot be won", unwinnable.Message);
    }

    [Fact]
    public void Save_refuses_a_faulty_level_and_writes_a_good_one_the_loader_reads_back_equal()
    {
        var path = Path.Combine(_dir, "level-3.json");
        var doc = Open();
        // SetValue takes 0 because it is a number; its range is judged only by the check. A
        // document can therefore hold a faulty level for a while, but Save throws before it
        // creates a file.
        doc.SetValue(Wall(0), "hp", 0);
        var refused = Assert.Throws<LevelFormatException>(() => doc.Save(path));
        Assert.StartsWith("level-3.json: $.walls[0].hp:", Assert.Single(refused.Messages));
        Assert.False(File.Exists(path));
        // The refused save left no file, so this load meets a missing one and reports it as a
        // LevelFormatException too.
        Assert.Throws<LevelFormatException>(() => LevelDocument.Load(path, new LeaderConfig()));
        Assert.Contains("must be a JSON object", Assert.Throws<LevelFormatException>(() => Open("[1, 2]")).Message);

        doc.SetValue(Wall(0), "hp", 12);
        doc.Add(ElementKind.GatePair, 0, 45);
        doc.Save(path);
        Assert.Empty(doc.Check(out var edited));
        var errors = new List<string>();
        // The loader looks for the file by level number, which is why the path above must end in
        // level-3.json.
        var read = LevelLoader.TryLoad(_dir, 3, errors);
        Assert.Empty(errors);
        Assert.Equal(doc.ToJson(), File.ReadAllText(path));
        Assert.Equal(doc.ToJson(), LevelDocument.Load(path, new LeaderConfig()).ToJson());
        // The level from the document's check and the one the loader reads must agree item by
        // item, so what the editor approves is what the game plays.
        Assert.Equal(edited!.Gates, read!.Gates);
        Assert.Equal(edited.Walls, read.Walls);
        Assert.Equal(edited.Obstacles, read.Obstacles);
        Assert.Equal(edited.Water, read.Water);
        Assert.Equal(edited.Bombs, read.Bombs);
        Assert.Equal((edited.Length, edited.EndZ, edited.CannonZ, edited.SlingshotZ, edited.BuildingZ),
            (read.Length, read.EndZ, read.CannonZ, read.SlingshotZ, read.BuildingZ));
    }
}
