using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Scenes.Levels;

namespace BallSiege.Editor;

/// <summary>A level file being edited: its JSON, the changes made to it as undo steps, and its faults as the game's
/// reader sees them. Pure data: every operation works without a window.</summary>
/// <remarks>
/// Every change is one undo step (a snapshot of the file's text before it), runs the game's edit step
/// (<see cref="LevelLoader.Edit"/>: labels, numbers for counting gates) with the document's own seeded random source,
/// grows <see cref="Version"/> by one and raises <see cref="Changed"/>; a change that leaves the text as it was is no
/// step at all. Changes inside a <see cref="Group"/> are one step. A change after an undo drops what could be redone.
/// Element references are indices into the file's arrays: moving or changing an element keeps its reference, adding
/// or duplicating appends at the end of its array, and deleting moves the later elements of that kind down by one.
/// Keys the editor does not change (name, endingCamera, ...) stay as they are.
/// </remarks>
public sealed partial class LevelDocument
{
    private readonly LeaderConfig _leader;
    private readonly GameRandom _random;
    private readonly List<string> _undo = [];
    private readonly List<string> _redo = [];
    private JsonObject _root;
    private int _groupDepth;
    private string? _groupBefore;

    private LevelDocument(string fileName, JsonObject root, LeaderConfig leader, int seed)
    {
        FileName = fileName;
        _root = root;
        _leader = leader;
        _random = new GameRandom(seed);
    }

    /// <summary>Reads a level file's text with the game's strict reader's syntax (comments, trailing commas). A text
    /// that is not a JSON object throws <see cref="LevelFormatException"/>; a level with faults loads and shows them
    /// through <see cref="Check"/>.</summary>
    public static LevelDocument Parse(string fileName, string json, LeaderConfig leader, int seed = 12345)
    {
        var errors = new List<string>();
        return new LevelDocument(fileName, AsObject(fileName, ContentReader.ParseText(fileName, json, errors), errors), leader, seed);
    }

    /// <summary>Reads the level file at <paramref name="path"/> as <see cref="Parse"/> does; a missing or unreadable
    /// file throws <see cref="LevelFormatException"/>.</summary>
    public static LevelDocument Load(string path, LeaderConfig leader, int seed = 12345)
    {
        var errors = new List<string>();
        var name = Path.GetFileName(path);
        return new LevelDocument(name, AsObject(name, ContentReader.ParseFile(path, name, errors), errors), leader, seed);
    }

    private static JsonObject AsObject(string fileName, JsonNode? node, List<string> errors)
    {
        if (node is JsonObject root) return root;
        if (errors.Count == 0) errors.Add($"{fileName}: $: must be a JSON object");
        throw new LevelFormatException(errors);
    }

    /// <summary>The level file's name, for messages.</summary>
    public string FileName { get; }

    /// <summary>Grows by one at every change, undo and redo.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after every change, undo and redo.</summary>
    public event Action? Changed;

    /// <summary>True when there is a step to undo.</summary>
    public bool CanUndo => _undo.Count > 0 || _groupBefore is not null;

    /// <summary>True when there is an undone step to redo.</summary>
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Changes made until the returned scope is disposed are one undo step (a drag). Groups may nest; the
    /// outermost one makes the step.</summary>
    public IDisposable Group()
    {
        _groupDepth++;
        return new GroupScope(this);
    }

    /// <summary>Gives back the level as it was before the last step; false when there is none. Undoing inside a
    /// group ends the group's step so far.</summary>
    public bool Undo()
    {
        CloseGroupStep();
        if (_undo.Count == 0) return false;
        _redo.Add(ToJson());
        Restore(_undo[^1]);
        _undo.RemoveAt(_undo.Count - 1);
        Announce();
        return true;
    }

    /// <summary>Makes the last undone step again; false when there is none.</summary>
    public bool Redo()
    {
        CloseGroupStep();
        if (_redo.Count == 0) return false;
        _undo.Add(ToJson());
        Restore(_redo[^1]);
        _redo.RemoveAt(_redo.Count - 1);
        Announce();
        return true;
    }

    /// <summary>The level file's text, in the format the game's files have (as <see cref="LevelLoader.Write"/>
    /// writes it).</summary>
    public string ToJson() => LevelLoader.Write(_root);

    // Applies one change to the JSON, runs the edit step and records the step; a change that throws leaves the level
    // as it was.
    private T Change<T>(Func<JsonObject, T> apply)
    {
        var before = ToJson();
        T result;
        try
        {
            result = apply(_root);
            LevelLoader.Edit(_root, _random.Range);
        }
        catch
        {
            Restore(before);
            throw;
        }
        if (ToJson() == before) return result;
        if (_groupDepth > 0) _groupBefore ??= before;
        else _undo.Add(before);
        _redo.Clear();
        Announce();
        return result;
    }

    private void Announce()
    {
        Version++;
        Changed?.Invoke();
    }

    private void Restore(string text)
    {
        var errors = new List<string>();
        _root = AsObject(FileName, ContentReader.ParseText(FileName, text, errors), errors);
    }

    // A group that ends with the level as it began (a drag back to where it started) makes no step, and the level
    // gets back its text as it was ("2.0" stays "2.0").
    private void CloseGroupStep()
    {
        if (_groupBefore is not { } before) return;
        _groupBefore = null;
        var now = ToJson();
        if (before == now) return;
        var errors = new List<string>();
        if (!JsonNode.DeepEquals(ContentReader.ParseText(FileName, before, errors), _root))
        {
            _undo.Add(before);
            return;
        }
        Restore(before);
        Announce();
    }

    private void EndGroup()
    {
        if (--_groupDepth == 0) CloseGroupStep();
    }

    private sealed class GroupScope(LevelDocument document) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            document.EndGroup();
        }
    }
}
