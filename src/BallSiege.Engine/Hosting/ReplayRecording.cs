using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BallSiege.Engine.Core;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Hosting;

/// <summary>A recorded session read back from its file: what the run started from (program version, seed, screen,
/// stored progress) and every frame's raw input and duration.</summary>
/// <remarks>The file is text, one line each: <c>NAME-replay 1</c> (the program's name), <c>version V</c>, <c>seed N</c>,
/// <c>frame-time S</c> (or <c>frame-time varies</c>), <c>screen W H</c>, any number of <c>store ["KEY", VALUE]</c>,
/// <c>frames</c>, then one line per frame whose input or duration changed, and last
/// <c>end COUNT FINGERPRINT SHA256</c>, the hash over every byte before its last word. A frame line is the frame's
/// index followed by what changed since the frame before: <c>dt S</c>, <c>ptr FLAGS X Y</c> (FLAGS: <c>h</c> held,
/// <c>d</c> went down, <c>u</c> went up, or <c>-</c>), <c>dev P X Y</c> (keys and gamepad: P is <c>p</c> press held,
/// <c>d</c> went down, <c>u</c> went up, or <c>-</c>, and the stick), <c>stick H V</c> or <c>stick off</c> (the scripted stick), <c>key K</c> (once per key),
/// <c>screen W H</c>, and what the host did before the frame: <c>load N</c> (a scene load it asked for),
/// <c>mute</c> (sound off or on, once per toggle), <c>store-copy</c> (the game goes on over an in-memory copy of its
/// store, the idle demo) and <c>store-own</c> (back to its own store). Frames with no line repeat the one before with no edges, keys,
/// loads or mutes.</remarks>
public sealed class ReplayRecording
{
    /// <summary>The layout of the file that this code writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>Most frames a replay may hold: two days at 60 frames per second.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 48;

    /// <summary>Largest replay file read (far above the longest recording a player makes in one sitting).</summary>
    public const long MaxFileBytes = 512L << 20;

    private ReplayRecording(string programVersion, int seed, float? frameTime, ScreenSize screen,
        List<KeyValuePair<string, JsonNode>> store, ReplayFrame[] frames, string fingerprint)
    {
        ProgramVersion = programVersion;
        Seed = seed;
        FrameTime = frameTime;
        Screen = screen;
        Store = store;
        Frames = frames;
        Fingerprint = fingerprint;
    }

    /// <summary>The version of the program that recorded it.</summary>
    public string ProgramVersion { get; }

    /// <summary>The seed of the game's random numbers.</summary>
    public int Seed { get; }

    /// <summary>The fixed frame time, or null when every frame carries its own (a played window).</summary>
    public float? FrameTime { get; }

    /// <summary>The screen size when the run began.</summary>
    public ScreenSize Screen { get; }

    /// <summary>The stored progress when the run began: integers as JSON numbers, other values as JSON strings.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonNode>> Store { get; }

    /// <summary>Every frame, in order.</summary>
    public IReadOnlyList<ReplayFrame> Frames { get; }

    /// <summary>The recorder's digest of the state after the last frame, or "-" when it wrote none.</summary>
    public string Fingerprint { get; }

    /// <summary>Reads and checks a replay file; a file that is not a replay, is damaged or cut short, or was made by a
    /// program or version other than <paramref name="program"/> throws <see cref="InvalidDataException"/> with a one-line
    /// message that names the file.</summary>
    public static ReplayRecording Load(string path, ReplayProgram program)
    {
        byte[] bytes;
        try { bytes = SafeFile.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"cannot read the replay {path}: {e.Message}", e);
        }
        return Parse(bytes, program, path);
    }

    /// <summary>Reads and checks the bytes of a replay file; <paramref name="source"/> names it in messages.</summary>
    public static ReplayRecording Parse(ReadOnlySpan<byte> bytes, ReplayProgram program, string source = "replay")
    {
        InvalidDataException Bad(string what) => new($"{source}: {what}");

        int firstEnd = bytes.IndexOf((byte)'\n');
        string first = Encoding.UTF8.GetString(firstEnd < 0 ? bytes : bytes[..firstEnd]).TrimEnd('\r');
        var magic = first.Split(' ');
        if (magic.Length != 2 || magic[0] != program.Magic) throw Bad($"not a {program.Title} replay");
        if (magic[1] != FormatVersion.ToString(CultureInfo.InvariantCulture))
            throw Bad($"a replay of format {magic[1]}; this version reads format {FormatVersion}");

        // The last line ends with the hash of everything before that word: a changed, lost or added byte anywhere shows.
        var body = bytes;
        if (body.Length > 0 && body[^1] == (byte)'\n') body = body[..^1];
        int lastStart = body.LastIndexOf((byte)'\n') + 1;
        string last = Encoding.UTF8.GetString(body[lastStart..]);
        var end = last.Split(' ');
        if (lastStart == 0 || end.Length != 4 || end[0] != "end")
            throw Bad("the file ends before its last line (the recording was cut short or damaged)");
        int hashed = body.LastIndexOf((byte)' ') + 1;
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes[..hashed]));
        if (!string.Equals(hash, end[3], StringComparison.Ordinal)) throw Bad("damaged (its checksum does not match)");
        if (!int.TryParse(end[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count > MaxFrames)
            throw Bad($"the frame count {end[1]} is not a whole number up to {MaxFrames}");

        var lines = Encoding.UTF8.GetString(bytes[..lastStart]).Split('\n');
        int n = 1;
        string Line(string keyword)
        {
            if (n >= lines.Length) throw Bad($"line {n + 1}: expected '{keyword}'");
            var line = lines[n++].TrimEnd('\r');
            if (line != keyword && !line.StartsWith(keyword + " ", StringComparison.Ordinal))
                throw Bad($"line {n}: expected '{keyword}'");
            return line.Length > keyword.Length ? line[(keyword.Length + 1)..] : "";
        }

        string version = Line("version");
        if (version != program.Version)
            throw Bad($"recorded by version {version}; this is version {program.Version}");
        if (!int.TryParse(Line("seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            throw Bad($"line {n}: the seed is not a number");
        string ft = Line("frame-time");
        float? frameTime = ft == "varies" ? null : ParseFloat(ft, n, Bad);
        if (frameTime is { } fixedDt && (fixedDt <= 0 || !float.IsFinite(fixedDt))) throw Bad($"line {n}: the frame time must be above 0");
        var screenWords = Line("screen").Split(' ');
        var screen = ParseScreen(screenWords, 0, n, Bad);

        var store = new List<KeyValuePair<string, JsonNode>>();
        while (n < lines.Length && lines[n].StartsWith("store ", StringComparison.Ordinal))
        {
            var text = lines[n++]["store ".Length..];
            JsonNode? node;
            try { node = JsonNode.Parse(text); }
            catch (JsonException) { throw Bad($"line {n}: a stored value must be a JSON array [key, value]"); }
            if (node is not JsonArray { Count: 2 } pair || pair[0] is not JsonValue key || key.GetValueKind() != JsonValueKind.String
                || pair[1] is not JsonValue value
                || !(value.GetValueKind() == JsonValueKind.String || value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out _)))
                throw Bad($"line {n}: a stored value must be a JSON array [key, text or 32-bit integer]");
            store.Add(new(key.GetValue<string>(), value.DeepClone()));
        }
        Line("frames");

        var frames = new ReplayFrame[count];
        var current = new ReplayFrame(frameTime ?? float.NaN, false, false, false, Vector2.Zero, null, null, screen);
        int index = 0;
        for (; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            if (line.Length == 0 && n == lines.Length - 1) break;
            var w = line.Split(' ');
            if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int at) || at < index || at >= count)
                throw Bad($"line {n + 1}: frame index out of order");
            current = current with { Down = false, Up = false, DeviceDown = false, DeviceUp = false, Keys = null, Load = null, Mutes = 0, Store = null };
            for (; index < at; index++) frames[index] = current;
            List<string>? keys = null;
            for (int i = 1; i < w.Length;)
            {
                string word = w[i++];
                string Next() => i < w.Length ? w[i++] : throw Bad($"line {n + 1}: '{word}' is missing a value");
                switch (word)
                {
                    case "dt":
                        float dt = ParseFloat(Next(), n + 1, Bad);
                        if (dt < 0 || !float.IsFinite(dt)) throw Bad($"line {n + 1}: a frame time must not be negative");
                        current = current with { Dt = dt };
                        break;
                    case "ptr":
                        string flags = Next();
                        if (flags.Trim('h', 'd', 'u').Length != 0 && flags != "-") throw Bad($"line {n + 1}: bad pointer flags '{flags}'");
                        float x = ParseFloat(Next(), n + 1, Bad), y = ParseFloat(Next(), n + 1, Bad);
                        current = current with
                        {
                            Held = flags.Contains('h'),
                            Down = flags.Contains('d'),
                            Up = flags.Contains('u'),
                            Position = new Vector2(x, y),
                        };
                        break;
                    case "dev":
                        string press = Next();
                        if (press.Trim('p', 'd', 'u').Length != 0 && press != "-") throw Bad($"line {n + 1}: bad device press '{press}'");
                        current = current with
                        {
                            DevicePress = press.Contains('p'),
                            DeviceDown = press.Contains('d'),
                            DeviceUp = press.Contains('u'),
                            DeviceStick = new Vector2(ParseFloat(Next(), n + 1, Bad), ParseFloat(Next(), n + 1, Bad)),
                        };
                        break;
                    case "load":
                        string scene = Next();
                        if (!int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int load))
                            throw Bad($"line {n + 1}: a scene to load is a whole number, not '{scene}'");
                        current = current with { Load = load };
                        break;
                    case "mute":
                        current = current with { Mutes = current.Mutes + 1 };
                        break;
                    case "store-copy":
                    case "store-own":
                        current = current with { Store = word == "store-copy" };
                        break;
                    case "stick":
                        string h = Next();
                        current = current with
                        {
                            Stick = h == "off" ? null : new Vector2(ParseFloat(h, n + 1, Bad), ParseFloat(Next(), n + 1, Bad)),
                        };
                        break;
                    case "key":
                        (keys ??= new List<string>()).Add(Next());
                        break;
                    case "screen":
                        current = current with { Screen = ParseScreen([Next(), Next()], 0, n + 1, Bad) };
                        break;
                    default:
                        throw Bad($"line {n + 1}: unknown entry '{word}'");
                }
            }
            if (float.IsNaN(current.Dt)) throw Bad($"line {n + 1}: the first frame has no frame time");
            if (keys is not null) current = current with { Keys = keys.ToArray() };
            frames[index++] = current;
        }
        if (count > 0 && index == 0 && float.IsNaN(current.Dt)) throw Bad("the first frame has no frame time");
        current = current with { Down = false, Up = false, Keys = null, Load = null, Mutes = 0 };
        for (; index < count; index++) frames[index] = current;
        return new ReplayRecording(version, seed, frameTime, screen, store, frames, end[2]);
    }

    private static float ParseFloat(string s, int line, Func<string, InvalidDataException> bad) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw bad($"line {line}: '{s}' is not a number");

    private static ScreenSize ParseScreen(string[] w, int at, int line, Func<string, InvalidDataException> bad)
    {
        if (w.Length < at + 2
            || !int.TryParse(w[at], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(w[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            || width <= 0 || height <= 0)
            throw bad($"line {line}: a screen size is two positive whole numbers");
        return new ScreenSize(width, height);
    }
}
