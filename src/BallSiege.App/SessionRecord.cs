using System.Globalization;
using System.Text;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;

namespace BallSiege.App;

/// <summary>Every played window records its session beside the store, so that any way it ends can be played again:
/// a normal exit keeps it as <see cref="LastName"/>; an unhandled exception writes a crash report and the replay so far
/// (<c>crash-DATE-TIME.txt</c> and <c>.rec</c>); a session ended by a fatal signal or a kill leaves its recording
/// open (<see cref="PartName"/>, flushed about once a second), and the next start closes it into a crash report and
/// replay the same way. The next start says where the report is.</summary>
internal sealed class SessionRecord : IDisposable
{
    public const string LastName = "last-session.rec";
    public const string PartName = "last-session.rec.part";
    public const string NoticeName = "last-crash.txt";

    /// <summary>Environment variable for tests: a played window fails with an exception before frame N.</summary>
    public const string CrashSwitch = "BALLSIEGE_TEST_CRASH_AT_FRAME";

    private readonly string _dir;
    private readonly string _part;
    private readonly string? _alsoTo;
    private readonly int _seed;
    private bool _closed;

    /// <summary>Starts recording the session into the data folder (replacing a closed recording of an earlier one);
    /// <paramref name="alsoTo"/> (--record) gets a copy when the session ends.</summary>
    public SessionRecord(string dataDir, int seed, ScreenSize screen, IEnumerable<KeyValuePair<string, string>> stored, string? alsoTo)
    {
        _dir = dataDir;
        _part = Path.Combine(dataDir, PartName);
        _alsoTo = alsoTo;
        _seed = seed;
        Recorder = new ReplayRecorder(_part, Replays.Program, seed, null, screen, stored);
    }

    /// <summary>The recorder the game loop writes to.</summary>
    public ReplayRecorder Recorder { get; }

    /// <summary>The frame before which the test switch fails the session, or null.</summary>
    public static int? InjectedCrashFrame =>
        int.TryParse(Environment.GetEnvironmentVariable(CrashSwitch), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    /// <summary>A normal end: the recording is closed with the final state's digest and kept as <see cref="LastName"/>.</summary>
    public void Close(string fingerprint)
    {
        if (_closed) return;
        _closed = true;
        Recorder.Finish(fingerprint);
        Keep(Path.Combine(_dir, LastName));
    }

    /// <summary>A failed end: the recording so far is closed and kept with a crash report; returns the report's path.</summary>
    public string Crash(Exception failure)
    {
        _closed = true;
        int frames = Recorder.Frames;
        Recorder.Finish();
        string stem = CrashStem(_dir);
        string replay = stem + ".rec";
        Keep(replay);
        return WriteReport(_dir, stem, _seed, frames, $"{failure.GetType().FullName}: {failure.Message}", failure.ToString(), replay);
    }

    /// <summary>At the start of a played window: a recording that an earlier session left open (it was ended by a
    /// signal or a kill) becomes a crash report and its replay; then the report of the last crash, if it was not told
    /// yet, is told once. Returns the line to tell, or null.</summary>
    public static string? TellEarlierCrash(string dataDir)
    {
        string part = Path.Combine(dataDir, PartName);
        string notice = Path.Combine(dataDir, NoticeName);
        try
        {
            if (File.Exists(part))
            {
                int seed = SeedOf(part);
                if (ReplayRecorder.CloseAbandoned(part) is { } frames)
                {
                    string stem = CrashStem(dataDir);
                    File.Move(part, stem + ".rec");
                    WriteReport(dataDir, stem, seed, frames,
                        "the session ended without closing (a fatal signal, such as a segmentation fault, or a kill)",
                        null, stem + ".rec");
                }
                else File.Delete(part);
            }
            if (!File.Exists(notice)) return null;
            string report = File.ReadAllText(notice).Trim();
            File.Delete(notice);
            return $"the last session crashed; its report is {report}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"an earlier crash could not be read ({StoreAccess.OneLine(e.Message)})";
        }
    }

    public void Dispose()
    {
        // An end that was neither closed nor a crash (the run threw before it began): the file stays open for the next
        // start to close, as after a kill.
        Recorder.Dispose();
    }

    private void Keep(string target)
    {
        if (_alsoTo is not null) File.Copy(_part, _alsoTo, overwrite: true);
        File.Move(_part, target, overwrite: true);
    }

    private static string CrashStem(string dir)
    {
        string stem = Path.Combine(dir, "crash-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        string path = stem;
        for (int n = 2; File.Exists(path + ".txt") || File.Exists(path + ".rec"); n++) path = $"{stem}-{n}";
        return path;
    }

    private static string WriteReport(string dir, string stem, int seed, int frames, string what, string? stack, string replay)
    {
        var text = new StringBuilder();
        text.AppendLine("Ball Siege crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"version: {BuildInfo.Version} (commit {BuildInfo.Commit})");
        text.AppendLine(CultureInfo.InvariantCulture, $"time: {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}");
        text.AppendLine(CultureInfo.InvariantCulture, $"system: {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})");
        text.AppendLine(CultureInfo.InvariantCulture, $"seed: {seed}");
        text.AppendLine(CultureInfo.InvariantCulture, $"frames recorded: {frames}");
        text.AppendLine(CultureInfo.InvariantCulture, $"what failed: {what}");
        text.AppendLine(CultureInfo.InvariantCulture, $"replay: {replay}");
        text.AppendLine(CultureInfo.InvariantCulture, $"play it back: {Program.Name} --headless --replay \"{replay}\"");
        text.AppendLine(stack is null ? "stack: none (the process was ended from outside the program)" : "stack:");
        if (stack is not null) text.AppendLine(stack);
        string report = stem + ".txt";
        File.WriteAllText(report, text.ToString());
        File.WriteAllText(Path.Combine(dir, NoticeName), report + "\n");
        return report;
    }

    private static int SeedOf(string part)
    {
        foreach (var line in File.ReadLines(part).Take(4))
            if (line.StartsWith("seed ", StringComparison.Ordinal)
                && int.TryParse(line.AsSpan(5), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                return seed;
        return 0;
    }
}
