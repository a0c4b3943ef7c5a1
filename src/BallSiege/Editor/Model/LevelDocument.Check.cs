using System.Globalization;
using BallSiege.Config;
using BallSiege.Engine.Storage;
using BallSiege.Scenes.Levels;

namespace BallSiege.Editor;

// The level as the game reads it, and saving it.
public sealed partial class LevelDocument
{
    private int _checkedVersion = -1;
    private List<string> _faultLines = [];
    private IReadOnlyList<ElementFault> _faults = [];
    private LevelFile? _checked;

    /// <summary>The level as the game reads it (null when it has faults) and the strict reader's faults, each pinned
    /// to the element its JSON path names ("$.walls[1].hp": wall 1; "$.length", "$.end", "$.clampX": the track),
    /// the rest to the level as a whole. The winnability check's fault names its wall. Worked out once per
    /// <see cref="Version"/>.</summary>
    public IReadOnlyList<ElementFault> Check(out LevelFile? level)
    {
        if (_checkedVersion != Version)
        {
            var errors = new List<string>();
            var read = LevelLoader.Read(FileName, _root, errors, _leader);
            if (read is not null && !LevelLoader.CheckWinnable(read, errors)) read = null;
            _faultLines = errors;
            _faults = errors.Select(ToFault).ToList();
            _checked = read;
            _checkedVersion = Version;
        }
        level = _checked;
        return _faults;
    }

    /// <summary>Writes the level's text (<see cref="ToJson"/>) to <paramref name="path"/> through the safe writer (a
    /// kill leaves the old file or the new one). A level with faults is refused with
    /// <see cref="LevelFormatException"/> carrying them, and nothing is written.</summary>
    public void Save(string path)
    {
        if (Check(out _).Count > 0) throw new LevelFormatException(_faultLines);
        SafeFile.WriteAllText(path, ToJson());
    }

    // "file: $.walls[1].hp: what" → wall 1, "$.walls[1].hp: what".
    private ElementFault ToFault(string line)
    {
        var prefix = FileName + ": ";
        var message = line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..] : line;
        int colon = message.IndexOf(": ", StringComparison.Ordinal);
        return new ElementFault(ElementAt(colon < 0 ? message : message[..colon]), message);
    }

    // The element a JSON path names, or null for the level as a whole.
    private static ElementRef? ElementAt(string path)
    {
        if (!path.StartsWith("$.", StringComparison.Ordinal)) return null;
        var rest = path[2..];
        int cut = rest.IndexOfAny(['.', '[']);
        var key = cut < 0 ? rest : rest[..cut];
        if (KindOfKey(key) is not { } kind) return null;
        if (!IsArrayKind(kind)) return new ElementRef(kind, 0);
        if (cut < 0 || rest[cut] != '[') return null;
        int close = rest.IndexOf(']', cut);
        return close > cut && int.TryParse(rest.AsSpan(cut + 1, close - cut - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            ? new ElementRef(kind, index)
            : null;
    }
}
