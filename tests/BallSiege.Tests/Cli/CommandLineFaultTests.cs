/*
 * Checks how the command line treats wrong, odd and unprintable arguments, and where it puts its
 * data. Most tests call Program.Run through CliRun and read the exit code, the error line and the
 * store. The data folder and display tests depend on environment variables, so Child starts the
 * program as a process of its own and leaves the test process's environment untouched.
 */
using System.Diagnostics;
using BallSiege.App;

namespace BallSiege.Tests.Cli;

/// <summary>The command line refuses in words what the game would never read, suggests the nearest word for a
/// mistyped one, shows text from outside with its control characters escaped, and keeps the progress where the
/// platform says.</summary>
public sealed class CommandLineFaultTests
{
    /// <summary>
    /// Each row holds the arguments and a part of the message they must bring. Between them they
    /// cover empty and blank names, keys in the wrong case, texts where numbers belong, near misses
    /// of known words and raw control characters.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["progress", "set", "", "5"], "a key needs a name, not an empty one" },
        { ["progress", "set", "  ", "5"], "a key needs a name, not an empty one" },
        { ["progress", "set", "level", "3"], "the game reads no key 'level'; its key is 'Level'" },
        { ["progress", "set", "core.money", "3"], "its key is 'Core.Money'" },
        { ["progress", "set", "\u001b[31mX", "1"], "the key '\\x1B[31mX' holds a control character" },
        { ["--seed", "abc", "--headless", "--frames", "1"], "--seed takes a whole number, not 'abc'" },
        { ["levels", "edit", "x"], "edit N takes a whole number, not 'x'" },
        { ["levels", "add-gates", "1", "--count", "2", "--initial-distance", "far", "--gate-distance", "3"], "--initial-distance takes a number, not 'far'" },
        { ["--headles"], "unknown option '--headles' (did you mean --headless?)" },
        { ["progres", "show"], "unknown command or argument 'progres' (did you mean progress?)" },
        { ["levels", "chek"], "unknown command or argument 'chek' (did you mean check?)" },
        { ["progress", "sho"], "(did you mean show?)" },
        { ["--\u001b]0;title\u0007"], "unknown option '--\\x1B]0;title\\x07'" },
        { ["--headless", "--frames", "1", "--content", ""], "--content needs a folder, not an empty path" },
        { ["levels", "check", "--content", ""], "--content needs a folder, not an empty path" },
        { ["levels", "edit", "1", "--content", " "], "--content needs a folder, not an empty path" },
        { ["--data", "", "progress", "show"], "--data needs a folder, not an empty path" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_command_line_the_game_would_not_read_is_refused_in_words_in_one_line(string[] args, string text)
    {
        using var cli = new CliRun();
        var data = cli.Path2("data");
        // Without a --data of its own a case gets a folder inside the temporary one, so an
        // argument that slips through cannot touch the real progress of whoever runs the tests.
        var (code, output, err) = cli.Run(args.Contains("--data") ? args : [.. args, "--data", data]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ballsiege: ", line, StringComparison.Ordinal);
        Assert.Contains(text, line, StringComparison.Ordinal);
        // A type name such as System.FormatException in the line would mean that an exception's
        // text leaked into the message.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\t', line);
        Assert.DoesNotContain('\u001b', line);
        // The refusal has to come before the store is opened, since opening it would leave
        // progress.db behind.
        Assert.False(File.Exists(Path.Combine(data, "progress.db")), "the store was made for a refused command");
    }

    [Fact]
    public void A_number_with_a_plus_is_stored_as_a_number()
    {
        using var cli = new CliRun();
        Assert.Equal("Level = 5", cli.Run("progress", "set", "Level", "+5", "--data", cli.Dir).Out.Trim());
        // A name the game does not know is still stored; the table above refuses "level" because
        // it differs from a known key only in case.
        Assert.Equal("Other = 7", cli.Run("progress", "set", "Other", "+7", "--data", cli.Dir).Out.Trim());
        using var settings = Engine.Storage.StoredSettings.OpenReadOnly(cli.Path2("progress.db"));
        // The fallback of -1 differs from the expected values, so a missing or unreadable key
        // cannot pass as a match.
        Assert.Equal(5, settings.GetInt("Level", -1));
        Assert.Equal(7, settings.GetInt("Other", -1));
        Assert.Equal(0, cli.Run("--headless", "--frames", "+2", "--data", cli.Dir).Code);
    }

    [Fact]
    public void A_stored_value_with_control_characters_is_shown_escaped()
    {
        using var cli = new CliRun();
        // Setting accepts the control character in a value, unlike in a key; the escaping happens
        // when the value is shown.
        Assert.Equal(0, cli.Run("progress", "set", "DisabledParts", "a\u001b[2Jb", "--data", cli.Dir).Code);
        Assert.Contains("DisabledParts = a\\x1B[2Jb", cli.Run("progress", "show", "--data", cli.Dir).Out, StringComparison.Ordinal);
    }

    // ---- In a process of its own: the environment it is started with ----

    private static (int Code, string Err) Child(string workingDir, IDictionary<string, string?> env, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = workingDir };
        info.ArgumentList.Add("exec");
        // The built assembly is run through "dotnet exec", so the dotnet command must be on the
        // path of the machine running the tests.
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The child inherits the environment of the test process; a null value takes a variable
        // out of it and any other value replaces it.
        foreach (var (k, v) in env)
            if (v is null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Standard output is drained in the background while standard error is read to its end. If
        // nobody read it, a child that fills the output pipe would block and the read below would
        // never finish.
        _ = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err);
    }

    [Fact]
    public void The_default_data_folder_is_the_platforms_and_is_made_there_never_in_the_current_folder()
    {
        using var cli = new CliRun();
        // An empty folder serves as the current one for the three children, so anything written
        // relative to it can be seen at the end.
        var cwd = cli.Path2("cwd");
        Directory.CreateDirectory(cwd);
        // A fresh account: no ~/.local/share yet.
        var fresh = Child(cwd, new Dictionary<string, string?> { ["HOME"] = cli.Path2("home"), ["XDG_DATA_HOME"] = null }, "progress", "set", "Level", "2");
        Assert.True(fresh.Code == 0, fresh.Err);
        // Without XDG_DATA_HOME the data goes below HOME, and the missing parent folders are made
        // on the way.
        Assert.True(File.Exists(cli.Path2("home/.local/share/BallSiege/progress.db")));
        var xdg = Child(cwd, new Dictionary<string, string?> { ["HOME"] = cli.Path2("home"), ["XDG_DATA_HOME"] = cli.Path2("xdg") }, "progress", "set", "Level", "3");
        Assert.True(xdg.Code == 0, xdg.Err);
        Assert.True(File.Exists(cli.Path2("xdg/BallSiege/progress.db")));
        // A relative XDG_DATA_HOME is ignored, as the base-directory rules say.
        var relative = Child(cwd, new Dictionary<string, string?> { ["HOME"] = cli.Path2("home"), ["XDG_DATA_HOME"] = "rel" }, "progress", "show");
        Assert.True(relative.Code == 0, relative.Err);
        // Had the relative value been used, a "rel" folder would now stand here.
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }

    [Fact]
    public void A_display_that_does_not_answer_is_one_line_and_exit_1_before_any_window()
    {
        using var cli = new CliRun();
        // WAYLAND_DISPLAY is taken away so that the X display is the one tried. The test relies on
        // no X server answering at :97.
        var (code, err) = Child(cli.Dir, new Dictionary<string, string?> { ["DISPLAY"] = ":97", ["WAYLAND_DISPLAY"] = null },
            "--frames", "2", "--data", cli.Path2("data"), "--seed", "1");
        Assert.Equal(1, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The whole line is compared, so a change to the wording of this message has to be made
        // here as well.
        Assert.Equal("ballsiege: cannot open a window: the X display ':97' does not answer or refuses this user (is the X server running? try xvfb-run)", line);
    }
}
