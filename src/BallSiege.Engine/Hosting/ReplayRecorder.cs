using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Hosting;

/// <summary>Writes a replay file as the game runs: the header when it is made, then one line for each frame whose raw
/// input or duration changed (see <see cref="ReplayRecording"/> for the layout), and the closing line with the
/// checksum in <see cref="Finish"/>.</summary>
/// <remarks>Make it before the first scene is built, so that the stored progress it copies is what the run started
/// from, and hand it to <see cref="GameLoop.Recorder"/>. Lines are formatted into reused buffers: recording costs no
/// allocation per frame. The file is flushed about once a second, so a crash leaves a file that is refused as cut
/// short rather than one that replays wrongly.</remarks>
public sealed class ReplayRecorder : IDisposable
{
    private const int FlushEvery = 60;

    private readonly FileStream _file;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private char[] _line = new char[512];
    private byte[] _bytes = new byte[2048];
    private int _length;
    private int _frames;
    private int _sinceFlush;
    private bool _finished;
    private ReplayFrame _last;

    /// <summary>Creates <paramref name="path"/> (replacing it) and writes the header. <paramref name="frameTime"/> is
    /// the host's fixed frame time, or null when frames take what they take (a played window).</summary>
    public ReplayRecorder(string path, ReplayProgram program, int seed, float? frameTime, ScreenSize screen,
        IEnumerable<KeyValuePair<string, string>> stored)
    {
        if (program.Version.Contains('\n', StringComparison.Ordinal) || program.Name.Contains(' ', StringComparison.Ordinal)
            || program.Name.Contains('\n', StringComparison.Ordinal))
            throw new ArgumentException("a version is one line and a name one word", nameof(program));
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        _file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var header = new StringBuilder();
        header.Append(program.Magic).Append(' ').Append(ReplayRecording.FormatVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        header.Append("version ").Append(program.Version).Append('\n');
        header.Append("seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        header.Append("frame-time ").Append(frameTime is { } f ? f.ToString(CultureInfo.InvariantCulture) : "varies").Append('\n');
        header.Append(CultureInfo.InvariantCulture, $"screen {screen.Width} {screen.Height}\n");
        foreach (var (key, value) in stored)
        {
            // Integers go back as integers; anything else as text, exactly.
            JsonNode node = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
                && n.ToString(CultureInfo.InvariantCulture) == value
                ? JsonValue.Create(n)
                : JsonValue.Create(value);
            header.Append("store ").Append(new JsonArray(JsonValue.Create(key), node).ToJsonString()).Append('\n');
        }
        header.Append("frames\n");
        var bytes = Encoding.UTF8.GetBytes(header.ToString());
        Write(bytes);
        _last = new ReplayFrame(frameTime ?? float.NaN, false, false, false, Vector2.Zero, null, null, screen);
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frames;

    /// <summary>Records the frame about to run: its duration and the raw input gathered for it. Called by the game
    /// loop before the input step.</summary>
    public void Capture(EngineServices services, float dt, int? hostLoad = null, int hostMutes = 0, bool? hostStore = null)
    {
        if (_finished) return;
        var input = services.Input;
        bool down = input.PendingPointerDown, up = input.PendingPointerUp, held = input.RawPointerHeld;
        var position = input.RawPointerPosition;
        var stick = input.Joystick.Override;
        var screen = services.Screen;
        int keys = input.PendingKeyCount;
        bool devicePress = input.RawDevicePress;
        bool deviceDown = input.PendingDevicePressDown, deviceUp = input.PendingDevicePressUp;
        var deviceStick = input.RawDeviceStick;
        _length = 0;
        Append(_frames);
        int head = _length;
        // Compared bit for bit: a change of a rounding error still changes the game.
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_last.Dt)) { Append(" dt "); Append(dt); }
        if (down || up || held != _last.Held || position != _last.Position)
        {
            Append(" ptr ");
            if (held) Append("h");
            if (down) Append("d");
            if (up) Append("u");
            if (!held && !down && !up) Append("-");
            Append(' ');
            Append(position.X);
            Append(' ');
            Append(position.Y);
        }
        if (deviceDown || deviceUp || devicePress != _last.DevicePress || deviceStick != _last.DeviceStick)
        {
            Append(" dev ");
            if (devicePress) Append("p");
            if (deviceDown) Append("d");
            if (deviceUp) Append("u");
            if (!devicePress && !deviceDown && !deviceUp) Append("-");
            Append(' ');
            Append(deviceStick.X);
            Append(' ');
            Append(deviceStick.Y);
        }
        if (stick != _last.Stick)
        {
            Append(" stick ");
            if (stick is { } s) { Append(s.X); Append(' '); Append(s.Y); }
            else Append("off");
        }
        for (int i = 0; i < keys; i++)
        {
            var key = input.PendingKey(i);
            // A key name is one word in the file; a name a host could not have made is not recorded.
            if (key.Length == 0 || key.AsSpan().IndexOfAny(" \t\r\n") >= 0) continue;
            Append(" key ");
            Append(key);
        }
        if (screen != _last.Screen)
        {
            Append(" screen ");
            Append(screen.Width);
            Append(' ');
            Append(screen.Height);
        }
        if (hostLoad is { } load)
        {
            Append(" load ");
            Append(load);
        }
        for (int i = 0; i < hostMutes; i++) Append(" mute");
        if (hostStore is { } copy) Append(copy ? " store-copy" : " store-own");
        bool changed = _length > head;
        _last = new ReplayFrame(dt, false, false, held, position, stick, null, screen, devicePress, deviceStick);
        _frames++;
        if (!changed) return;
        Append('\n');
        int max = Encoding.UTF8.GetMaxByteCount(_length);
        if (_bytes.Length < max) _bytes = new byte[max * 2];
        int count = Encoding.UTF8.GetBytes(_line.AsSpan(0, _length), _bytes);
        Write(_bytes.AsSpan(0, count));
        if (++_sinceFlush >= FlushEvery)
        {
            _sinceFlush = 0;
            _file.Flush();
        }
    }

    /// <summary>Writes the closing line with the frame count, <paramref name="fingerprint"/> (one word: a digest of the
    /// final state that a replay can compare, or null) and the checksum, and closes the file.</summary>
    public void Finish(string? fingerprint = null)
    {
        if (_finished) return;
        _finished = true;
        string word = string.IsNullOrWhiteSpace(fingerprint) || fingerprint.AsSpan().IndexOfAny(" \t\r\n") >= 0 ? "-" : fingerprint;
        // The checksum covers the count and the digest too.
        Write(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"end {_frames} {word} ")));
        var hash = Convert.ToHexStringLower(_hash.GetHashAndReset());
        _file.Write(Encoding.UTF8.GetBytes(hash + "\n"));
        _file.Flush(flushToDisk: true);
        _file.Dispose();
    }

    /// <summary>Gives a recording that was left without its closing line (the program was killed or crashed while
    /// recording) the closing line it lacks: what was written up to the last whole frame line stays, and it ends
    /// after that frame, with no digest of the final state. Returns the frames it now holds, or null when the file
    /// holds no whole header.</summary>
    public static int? CloseAbandoned(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int cut = Array.LastIndexOf(bytes, (byte)'\n') + 1;
        var text = Encoding.UTF8.GetString(bytes, 0, cut);
        int framesAt = text.IndexOf("\nframes\n", StringComparison.Ordinal);
        // Any program's recording: its first word is "{program}-replay".
        int space = text.IndexOf(' ', StringComparison.Ordinal);
        int lineEnd = text.IndexOf('\n', StringComparison.Ordinal);
        bool header = space > 0 && (lineEnd < 0 || space < lineEnd) && text.AsSpan(0, space).EndsWith("-replay", StringComparison.Ordinal);
        if (!header || framesAt < 0) return null;
        int count = 0;
        var body = text[(framesAt + "\nframes\n".Length)..];
        int lastLine = body.TrimEnd('\n').LastIndexOf('\n') + 1;
        if (body.Length > 0)
        {
            var first = body[lastLine..].Split(' ')[0].TrimEnd('\n');
            if (!int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return null;
            count = index + 1;
        }
        var closed = new List<byte>(bytes.AsSpan(0, cut).ToArray());
        closed.AddRange(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"end {count} - ")));
        var hash = Convert.ToHexStringLower(SHA256.HashData(closed.ToArray()));
        closed.AddRange(Encoding.UTF8.GetBytes(hash + "\n"));
        File.WriteAllBytes(path, closed.ToArray());
        return count;
    }

    /// <summary>Closes the file; without <see cref="Finish"/> it has no closing line and replays refuse it.</summary>
    public void Dispose()
    {
        _finished = true;
        _file.Dispose();
        _hash.Dispose();
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        _file.Write(bytes);
        _hash.AppendData(bytes);
    }

    private void Room(int more)
    {
        if (_length + more > _line.Length) Array.Resize(ref _line, Math.Max(_line.Length * 2, _length + more));
    }

    private void Append(char c)
    {
        Room(1);
        _line[_length++] = c;
    }

    private void Append(string s)
    {
        Room(s.Length);
        s.CopyTo(0, _line, _length, s.Length);
        _length += s.Length;
    }

    private void Append(int v)
    {
        Room(11);
        v.TryFormat(_line.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    private void Append(float v)
    {
        // The shortest text that reads back as the same float.
        Room(32);
        v.TryFormat(_line.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }
}
