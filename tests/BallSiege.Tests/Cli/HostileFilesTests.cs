/*
 * Runs the ballsiege command line inside the test process against a folder of odd files and checks
 * its exit code, its error lines and what is left on disk. Each row of theory data starts with a
 * text that picks the setup in the test's switch or if chain, so a row and its branch must be
 * spelled alike. Commands go through CliRun, or through the local Run when a content folder may
 * have to be handed over. The refusal tests for outputs and for game.json compare a Snapshot from
 * before the run with one from after it. Links, pipes and /dev/zero come from the system itself,
 * so ln and mkfifo must be on the path.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using BallSiege.App;

namespace BallSiege.Tests.Cli;

/// <summary>Files given to the game under other names, links where a folder or lock is expected, inputs that are not
/// plain files and a game.json of values that would not play: each is refused in one line with its exit code before
/// anything is written, and the files that must survive are left as they were.</summary>
public sealed class HostileFilesTests
{
    /// <summary>
    /// Shared by all tests, so a test that damages content works on the copy made by CopyContent
    /// instead.
    /// </summary>
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "Content");

    // ---- Outputs that are, by another name, a file the run must not write ----

    public static TheoryData<string, string, string> OutputFaults => new()
    {
        { "report through a linked data folder", "--report", "is the progress store" },
        { "record through a linked data folder", "--record", "is the progress store" },
        { "profile on a hard link to the store", "--profile", "is the progress store" },
        { "screenshot on a hard link to the store", "--screenshot", "is the progress store" },
        { "report over the lock file through a link", "--report", "is a file of the progress store (progress.db-lock)" },
        { "report over the set-aside copy", "--report", "is a set-aside copy of the progress (progress.db.corrupt-20260101-000000)" },
        { "report over the script", "--report", "is the script given to --script" },
        { "record on a hard link to the replay", "--record", "is the recording given to --replay" },
        { "report over the replay", "--report", "is the recording given to --replay" },
        { "record and profile on one file", "--record and --profile", "name the same file" },
        { "report and profile on one file through a link", "--report and --profile", "name the same file" },
        { "report over a content file", "--report", "is a content file (levels/level-3.json)" },
        { "report over the program's own level", "--report", "is a content file (levels/level-3.json)" },
        { "a file name of 300 characters", "--report", "the file name is 300 bytes long; at most 200 are taken" },
        { "report on a folder", "--report", "is a folder, not a file" },
    };

    /// <summary>
    /// The second column of a row is what the error line must begin with after "ballsiege: ", the
    /// third a part of the reason. For a clash of two outputs the second column names both options,
    /// as in "--record and --profile".
    /// </summary>
    [Theory]
    [MemberData(nameof(OutputFaults))]
    public void An_output_that_is_a_guarded_file_by_another_name_is_refused_before_the_run(string fault, string option, string text)
    {
        using var cli = new CliRun();
        var data = cli.Path2("data");
        // Makes a real store first: a hard link needs an existing file, and the snapshots need a
        // store whose bytes could change.
        Assert.Equal(0, cli.Run("progress", "set", "Core.Money", "300", "--data", data).Code);
        var store = Path.Combine(data, "progress.db");
        // Gives the data folder a second name, so LINK/progress.db and data/progress.db are one
        // file under two paths that differ as text.
        File.CreateSymbolicLink(cli.Path2("LINK"), data);
        File.WriteAllText(cli.Path2("script.txt"), "0.5 click start\n");
        File.WriteAllText(Path.Combine(data, "progress.db.corrupt-20260101-000000"), "damaged");
        var args = new List<string> { "--headless", "--frames", "2", "--data", data };
        // Only "report over a content file" sets this. In the other cases null goes to
        // Program.Run, and no content folder is named.
        string? content = null;
        switch (fault)
        {
            case "report through a linked data folder": args.AddRange(["--report", cli.Path2("LINK/progress.db")]); break;
            case "record through a linked data folder": args.AddRange(["--record", cli.Path2("LINK/progress.db")]); break;
            case "profile on a hard link to the store": HardLink(store, cli.Path2("hard.csv")); args.AddRange(["--profile", cli.Path2("hard.csv")]); break;
            case "screenshot on a hard link to the store":
                HardLink(store, cli.Path2("hard.png"));
                // Replaces the list instead of adding to it, which makes this the one case that
                // runs without --headless.
                args = ["--frames", "2", "--data", data, "--screenshot", cli.Path2("hard.png")];
                break;
            case "report over the lock file through a link": args.AddRange(["--report", cli.Path2("LINK/progress.db-lock")]); break;
            case "report over the set-aside copy": args.AddRange(["--report", Path.Combine(data, "progress.db.corrupt-20260101-000000")]); break;
            case "report over the script": args.AddRange(["--script", cli.Path2("script.txt"), "--report", cli.Path2("script.txt")]); break;
            case "record on a hard link to the replay":
            case "report over the replay":
                // The recording must exist before it can be replayed. It is made with a data
                // folder of its own, "rec", so the store in "data" stays as it was set up.
                Assert.Equal(0, cli.Run("--headless", "--frames", "2", "--data", cli.Path2("rec"), "--record", cli.Path2("run.replay")).Code);
                HardLink(cli.Path2("run.replay"), cli.Path2("again.replay"));
                // Both cases replay run.replay and write to again.replay, which is the same file
                // by hard link. Only the option differs: a fault starting with "record" gives
                // --record, the other --report.
                args = ["--headless", "--data", data, "--replay", cli.Path2("run.replay"),
                    fault.StartsWith("record", StringComparison.Ordinal) ? "--record" : "--report", cli.Path2("again.replay")];
                break;
            // No file "f" exists yet, so the clash has to be found from the two paths alone.
            case "record and profile on one file": args.AddRange(["--record", cli.Path2("f"), "--profile", cli.Path2("f")]); break;
            case "report and profile on one file through a link":
                // out.json does not exist under either name, so there is no file to compare. The
                // two paths prove equal only once LINK is resolved to the data folder.
                args.AddRange(["--report", cli.Path2("data/out.json"), "--profile", cli.Path2("LINK/out.json")]);
                break;
            case "report over a content file":
                content = CopyContent(cli);
                args.AddRange(["--report", Path.Combine(content, "levels", "level-3.json")]);
                break;
            case "report over the program's own level":
                // The link leads out of the test's folder to the content beside the test assembly.
                // The snapshot of cli.Dir holds just the link's target, so damage behind it would
                // show only in the separate snapshot of ShippedContent.
                File.CreateSymbolicLink(cli.Path2("shipped"), ShippedContent);
                args.AddRange(["--report", cli.Path2("shipped/levels/level-3.json")]);
                break;
            // The letter a takes one byte, so 300 of them give the 300 bytes that the expected
            // message reports.
            case "a file name of 300 characters": args.AddRange(["--report", cli.Path2(new string('a', 300))]); break;
            case "report on a folder": args.AddRange(["--report", data]); break;
        }
        // Both snapshots are taken after the setup and right before the run, so any difference
        // later is the run's doing.
        var shipped = Snapshot(ShippedContent);
        var before = Snapshot(cli.Dir);
        var (code, _, err) = Run(args, content);
        Assert.Equal(2, code);
        var line = OneLine(err);
        Assert.StartsWith("ballsiege: " + option, line, StringComparison.Ordinal);
        Assert.Contains(text, line, StringComparison.Ordinal);
        // Equality covers names as well as contents: a file added, removed or rewritten by the
        // refused run fails here.
        Assert.Equal(before, Snapshot(cli.Dir));
        Assert.Equal(shipped, Snapshot(ShippedContent));
    }

    // ---- Links where a folder or a lock is expected ----

    public static TheoryData<string, int, string> LinkCases => new()
    {
        { "a data folder that is a link to a folder", 0, "" },
        { "a data folder that is a link to nothing", 2, "is a link to nothing" },
        { "a lock file that is a link to nothing", 0, "" },
        { "a lock file that is a link to a file", 0, "" },
        { "a lock file that is a folder", 1, "progress.db-lock is a folder; remove it and start again" },
        { "a store held by another copy, reached through a link", 1, "is in use by another ballsiege" },
    };

    /// <summary>
    /// Rows with exit code 0 must leave a store that works; the others must give one error line
    /// holding the row's text. The text is read only for the refused rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinkCases))]
    public void A_link_is_followed_where_a_player_means_one_and_a_held_store_is_still_refused(string fault, int exitCode, string text)
    {
        using var cli = new CliRun();
        var real = cli.Path2("real");
        Directory.CreateDirectory(real);
        var data = cli.Path2("data");
        // Stays null except in the last case, where the test itself keeps the store open while the
        // command runs.
        Engine.Storage.StoredSettings? held = null;
        switch (fault)
        {
            case "a data folder that is a link to a folder": File.CreateSymbolicLink(data, real); break;
            // Nothing creates "gone", so the link dangles. This row expects exit code 2, while the
            // two refusals about the lock expect 1.
            case "a data folder that is a link to nothing": File.CreateSymbolicLink(data, cli.Path2("gone")); break;
            case "a lock file that is a link to nothing":
                Directory.CreateDirectory(data);
                // Not even the folder "nowhere" exists, so a lock file could not be created by
                // writing through this link. The command must still succeed.
                File.CreateSymbolicLink(Path.Combine(data, "progress.db-lock"), cli.Path2("nowhere/lock"));
                break;
            case "a lock file that is a link to a file":
                Directory.CreateDirectory(data);
                File.WriteAllText(cli.Path2("lock"), "");
                File.CreateSymbolicLink(Path.Combine(data, "progress.db-lock"), cli.Path2("lock"));
                break;
            case "a lock file that is a folder": Directory.CreateDirectory(Path.Combine(data, "progress.db-lock")); break;
            case "a store held by another copy, reached through a link":
                File.CreateSymbolicLink(data, real);
                // Opened by the real path while the command arrives through the link, so the
                // refusal has to hold for the store and not for one spelling of its path.
                held = Engine.Storage.StoredSettings.Open(Path.Combine(real, "progress.db"));
                break;
        }
        int code;
        string err;
        // A using on null does nothing, so one statement serves all cases. In the last case the
        // store is let go as soon as the command returns.
        using (held) (code, _, err) = cli.Run("progress", "set", "Core.Money", "42", "--data", data);
        Assert.Equal(exitCode, code);
        if (exitCode == 0)
        {
            Assert.Equal("", err);
            // Reads the value back in a second command, which shows that 42 was stored and that
            // the first command gave up its lock.
            Assert.Contains("Core.Money = 42", cli.Run("progress", "show", "--data", data).Out, StringComparison.Ordinal);
            // Looks in the real folder: the store there proves that the link was followed and not
            // replaced by a new folder.
            if (fault.StartsWith("a data folder", StringComparison.Ordinal)) Assert.True(File.Exists(Path.Combine(real, "progress.db")));
            // Two games on one store are still refused after the lock file was mended.
            using var first = Engine.Storage.StoredSettings.Open(Path.Combine(data, "progress.db"));
            // "first" stays open until the end of this block, so the command meets a held store
            // and must not store 1.
            Assert.Contains("is in use by another ballsiege", cli.Run("progress", "set", "Core.Money", "1", "--data", data).Err, StringComparison.Ordinal);
        }
        else
        {
            Assert.Single(Lines(err));
            Assert.Contains(text, err, StringComparison.Ordinal);
        }
    }

    // ---- Inputs that are not plain files: refused at once, never waited on or swallowed ----

    public static TheoryData<string, string> InputFaults => new()
    {
        { "a replay that is a pipe", "is not a regular file" },
        { "a replay that is /dev/zero", "/dev/zero: is not a regular file" },
        { "a replay that is a folder", "is a folder, not a file" },
        { "a replay that is a link to /dev/zero", "is not a regular file" },
        { "a script that is a pipe", "is not a regular file" },
        { "a level that is a pipe", "level-3.json: $: is not a regular file" },
        { "a renderer.json that is a pipe", "renderer.json: $: is not a regular file" },
        { "a game.json that is /dev/zero", "game.json: $: is not a regular file" },
    };

    /// <summary>
    /// Opening a pipe that has no writer blocks, and /dev/zero has no end, so a program that read
    /// these inputs would hang. That is why the runs below have a time limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(InputFaults))]
    public async Task An_input_that_is_not_a_regular_file_is_refused_at_once(string fault, string text)
    {
        using var cli = new CliRun();
        var args = new List<string> { "--headless", "--data", cli.Path2("data") };
        string? content = null;
        // The old file is deleted first because mkfifo will not make a pipe under a name that is
        // taken. Deleting a name that is not there does nothing, so the same helper serves new
        // paths and content files.
        void Fifo(string path)
        {
            File.Delete(path);
            using var mk = Process.Start("mkfifo", path)!;
            mk.WaitForExit();
        }
        switch (fault)
        {
            case "a replay that is a pipe": Fifo(cli.Path2("pipe")); args.AddRange(["--replay", cli.Path2("pipe")]); break;
            case "a replay that is /dev/zero": args.AddRange(["--replay", "/dev/zero"]); break;
            case "a replay that is a folder": args.AddRange(["--replay", cli.Dir]); break;
            case "a replay that is a link to /dev/zero":
                File.CreateSymbolicLink(cli.Path2("zero"), "/dev/zero");
                args.AddRange(["--replay", cli.Path2("zero")]);
                break;
            case "a script that is a pipe": Fifo(cli.Path2("pipe")); args.AddRange(["--frames", "2", "--script", cli.Path2("pipe")]); break;
            // The three faults inside the content folder land here. A fault that matches no label
            // would too, and would be treated as the game.json case.
            default:
                content = CopyContent(cli);
                var file = fault switch
                {
                    "a level that is a pipe" => Path.Combine(content, "levels", "level-3.json"),
                    "a renderer.json that is a pipe" => Path.Combine(content, "renderer.json"),
                    _ => Path.Combine(content, "game.json"),
                };
                // Of the faults that reach this branch only the game.json one names /dev/zero; the
                // replay faults that name it have cases of their own above.
                if (fault.Contains("/dev/zero", StringComparison.Ordinal))
                {
                    File.Delete(file);
                    File.CreateSymbolicLink(file, "/dev/zero");
                }
                else Fifo(file);
                args.AddRange(["--frames", "2"]);
                break;
        }
        // Run is synchronous, so it goes to a pool thread where WaitAsync can give up on it. After
        // 60 seconds the test fails with a TimeoutException, though the stuck run itself is not
        // stopped.
        var (code, _, err) = await Task.Run(() => Run(args, content)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(2, code);
        Assert.Contains(text, Lines(err)[0], StringComparison.Ordinal);
        // Faults in the content are put to "levels check" as well, which must refuse them with the
        // same code and reason.
        if (content is not null)
        {
            var check = await Task.Run(() => cli.Run("levels", "check", "--content", content)).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(2, check.Code);
            Assert.Contains(text, check.Err, StringComparison.Ordinal);
        }
    }

    // ---- game.json held to the strict reader: what levels check refuses, the game refuses alike ----

    public static TheoryData<string, string, string> GameJsonFaults => new()
    {
        { "money", "null", "$.money: must not be null" },
        { "leader.maxYaw", "null", "$.leader.maxYaw: must not be null" },
        { "frameRate.format", "\"FPS {1}\"", "$.frameRate.format: must be a format with {0}" },
        { "frameRate.format", "\"FPS {0\"", "$.frameRate.format: must be a format with {0}" },
        { "palette.track", "\"#-1FFFF\"", "$.palette.track: must be a colour text" },
        { "endPanel.ease", "3", "$.endPanel.ease: must be one of the names" },
        { "endPanel.ease", "\"Bouncy\"", "$.endPanel.ease: must be one of the names" },
        { "camera.rate", "1e39", "$.camera.rate: is too large a number" },
        { "money.maxItems", "100000000", "$.money.maxItems: must be a whole number from 0 to 500" },
        { "money.maxItems", "2.5", "$.money.maxItems: must be a whole number" },
        { "money.delay", "\"fast\"", "$.money.delay: must be a number" },
        { "money.coins", "3", "$.money.coins: unknown key 'coins'" },
        { "leader.runSeconds", "1e-30", "$.leader.runSeconds: must be a number from 0.05 to 60" },
        { "leader.runDistance", "0", "$.leader.runDistance: must be a number from 0.5 to 200" },
        { "leader.runDistance", "-15", "$.leader.runDistance: must be a number from 0.5 to 200" },
        { "window.title", "\"\\u001b]0;x\"", "$.window.title: must not hold control characters" },
        { "no buildings folder", "", "buildings: folder not found" },
        { "renderer.json that is a folder", "", "renderer.json: $: " },
    };

    /// <summary>
    /// The field is a dotted path into game.json and the value is JSON text to put there. Two rows
    /// name a fault of the folder instead and are handled before the path is read.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameJsonFaults))]
    public void A_game_json_value_that_would_not_play_is_refused_by_levels_check_and_by_the_game_alike(string field, string value, string text)
    {
        using var cli = new CliRun();
        var content = CopyContent(cli);
        var game = Path.Combine(content, "game.json");
        if (field == "no buildings folder") Directory.Delete(Path.Combine(content, "buildings"), recursive: true);
        else if (field == "renderer.json that is a folder")
        {
            // The file has to go first, since a folder cannot be created under the name of an
            // existing file.
            File.Delete(Path.Combine(content, "renderer.json"));
            Directory.CreateDirectory(Path.Combine(content, "renderer.json"));
        }
        else
        {
            var root = JsonNode.Parse(File.ReadAllText(game))!.AsObject();
            var path = field.Split('.');
            var owner = root;
            // Walks to the object that holds the last key. For "leader.maxYaw" the loop steps into
            // "leader" and leaves "maxYaw" to set; for "money" it does not run, and the root is
            // the owner.
            foreach (var part in path[..^1]) owner = owner[part]!.AsObject();
            // Sets an existing key or adds a new one, which is how "money.coins" becomes an
            // unknown key. A parsed number keeps its text, so 1e39 reaches the file as written,
            // although it is beyond the range of a float.
            owner[path[^1]] = JsonNode.Parse(value);
            if (value == "null") owner[path[^1]] = null;
            File.WriteAllText(game, root.ToJsonString());
        }
        // Taken after the edit, so it holds the faulty content that both commands must leave
        // alone.
        var before = Snapshot(content);
        var check = cli.Run("levels", "check", "--content", content);
        Assert.Equal(2, check.Code);
        var checkLine = Assert.Single(Lines(check.Err));
        Assert.Contains(text, checkLine, StringComparison.Ordinal);
        var (code, _, err) = Run(["--headless", "--frames", "2", "--data", cli.Path2("data")], content);
        Assert.Equal(2, code);
        // The whole line must match, not just the expected part, so the command and the game
        // cannot drift apart in wording or in which fault they report.
        Assert.Equal(checkLine, Assert.Single(Lines(err)));
        Assert.DoesNotContain("Exception", err, StringComparison.Ordinal);
        // The data folder is new to this test, so a progress.db in it could only come from this
        // run.
        Assert.False(File.Exists(cli.Path2("data/progress.db")), "the store was opened for a run that could not play");
        Assert.Equal(before, Snapshot(content));
    }

    // ---- Helpers ----

    private static (int Code, string Out, string Err) Run(IEnumerable<string> args, string? content)
    {
        // The writers collect what would go to the console, so the run needs no process of its own
        // and its text can be checked afterwards.
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args.ToArray(), output, error, content);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Fails on no line as well as on two or more, and returns the single line for further checks.
    /// </summary>
    private static string OneLine(string err) => Assert.Single(Lines(err));

    /// <summary>
    /// Trimming drops a carriage return at the end of a line, and blank lines do not count. Empty
    /// text gives an empty array, so taking [0] of it throws.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static void HardLink(string target, string link)
    {
        // Target and link are passed as separate arguments, so spaces in a path need no quoting.
        // The target must exist and the link's name must be free, or ln fails and the check of its
        // exit code stops the test.
        using var ln = Process.Start("ln", [target, link])!;
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }

    // Every entry under a folder (links not followed) with what it holds: a file's digest, a link's target.
    internal static SortedDictionary<string, string> Snapshot(string dir)
    {
        // Ordinal order of the relative names makes two snapshots comparable whatever order the
        // file system lists its entries in.
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        void Walk(string at)
        {
            foreach (var entry in new DirectoryInfo(at).EnumerateFileSystemInfos())
            {
                var name = Path.GetRelativePath(dir, entry.FullName);
                // The link test must come first: a link to a folder is also a DirectoryInfo, and
                // walking it would leave the tree or list the same files twice. The kind is
                // checked before the bytes are read, because reading a pipe would block.
                if (entry.LinkTarget is { } target) entries[name] = "-> " + target;
                else if (entry is DirectoryInfo) { entries[name] = "folder"; Walk(entry.FullName); }
                else if (Engine.Storage.SafeFile.KindOf(entry.FullName) != Engine.Storage.SafeFile.Kind.File) entries[name] = "special";
                else entries[name] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry.FullName)));
            }
        }
        Walk(dir);
        return entries;
    }

    /// <summary>
    /// Returns the path of a copy that a test may damage. File.Copy throws when the target exists,
    /// so call it once for each CliRun.
    /// </summary>
    internal static string CopyContent(CliRun cli)
    {
        var copy = cli.Path2("content");
        foreach (var file in Directory.GetFiles(ShippedContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(ShippedContent, file));
            // GetFiles lists files only, so folders are made on the way to each file; one that is
            // already there is left as it is. An empty folder would not be copied.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }
}
