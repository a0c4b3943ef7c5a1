/*
 * Gives each test its own data folder and calls Program.Run in the test process with string
 * writers in place of the console. Runs of one instance share that folder, so progress stored by
 * one is there for the next.
 */
using System.Text.Json.Nodes;
using BallSiege.App;

namespace BallSiege.Tests.Cli;

/// <summary>Runs `ballsiege` in-process over a temporary data folder that is removed afterwards.</summary>
internal sealed class CliRun : IDisposable
{
    /// <summary>
    /// Dir is set by its initializer, which runs before this body, so the path is ready here.
    /// </summary>
    public CliRun() => Directory.CreateDirectory(Dir);

    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's store.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "ballsiege-test-" + Guid.NewGuid().ToString("N"));

    public string Path2(string name) => Path.Combine(Dir, name);

    public (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A headless run of <paramref name="frames"/> frames, with an optional script; returns the report.</summary>
    public JsonObject Headless(int frames, string? script = null)
    {
        // The report and script names are the same on each call, so a later run overwrites the
        // files of an earlier one.
        var report = Path2("report.json");
        var args = new List<string> { "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data", Dir, "--report", report };
        if (script is not null)
        {
            File.WriteAllText(Path2("script.txt"), script);
            args.Add("--script");
            args.Add(Path2("script.txt"));
        }
        var (code, _, err) = Run(args.ToArray());
        Assert.True(code == 0, $"exit {code}: {err}");
        return (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind; it must not turn a passed test into a
        // failed one.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
