using System.CommandLine;
using System.CommandLine.Help;
using BallSiege.Config;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;
using BallSiege.Scenes.Levels;

namespace BallSiege.App;

/// <summary>The `ballsiege` command line: play in a window, run headless, or manage the stored progress and content.</summary>
/// <remarks>Every failure reaches the writer as one line starting "ballsiege:", never a stack trace. Exit codes:
/// 0 done, 1 a failure while running, 2 a bad command line or a bad input file.</remarks>
internal static class Program
{
    /// <summary>The program's name in messages and help.</summary>
    public const string Name = "ballsiege";

    private static int Main(string[] args)
    {
        Engine.Core.StableHashing.Apply();
        WindowsConsole.AttachToParent();
        Engine.Hosting.StartupTrace.Mark("main");
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Parses and runs a command line, writing to the given streams; returns the exit code.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, string? contentDir = null)
    {
        var root = BuildRoot(contentDir);
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            // The first fault is the one to mend; the rest often follow from it. A mistyped word comes first, as a
            // missing command is often the same fault.
            var first = parse.Errors.FirstOrDefault(e => e.Message.StartsWith("Unrecognized", StringComparison.Ordinal)) ?? parse.Errors[0];
            error.WriteLine($"{Name}: {Describe(parse, first)}; see {Name} --help");
            return CliFailure.BadInput;
        }
        var config = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        try
        {
            return parse.Invoke(config);
        }
        catch (Exception e)
        {
            return Report(e, error);
        }
    }

    /// <summary>Writes a failure as lines starting "ballsiege:" and gives its exit code.</summary>
    internal static int Report(Exception e, TextWriter error)
    {
        switch (e)
        {
            case CliFailure f:
                error.WriteLine($"{Name}: {StoreAccess.OneLine(f.Message)}");
                return f.ExitCode;
            case LevelFormatException content:
                foreach (var line in content.Messages) error.WriteLine($"{Name}: {StoreAccess.OneLine(line)}");
                return CliFailure.BadInput;
            case InvalidDataException bad:
                error.WriteLine($"{Name}: {StoreAccess.OneLine(bad.Message)}");
                return CliFailure.BadInput;
            case StoreInUseException inUse:
                error.WriteLine($"{Name}: {StoreAccess.OneLine(StoreAccess.InUse(inUse))}");
                return CliFailure.RunFailed;
            case System.Data.Common.DbException db:
                error.WriteLine($"{Name}: the progress could not be stored ({StoreAccess.OneLine(db.Message)})");
                return CliFailure.RunFailed;
            case IOException or UnauthorizedAccessException:
                error.WriteLine($"{Name}: {StoreAccess.OneLine(e.Message)}");
                return CliFailure.RunFailed;
            default:
                error.WriteLine($"{Name}: unexpected failure ({e.GetType().Name}: {StoreAccess.OneLine(e.Message)})");
                return CliFailure.RunFailed;
        }
    }

    private static string Describe(ParseResult parse, System.CommandLine.Parsing.ParseError error)
    {
        var message = error.Message.TrimEnd('.');
        const string Unrecognized = "Unrecognized command or argument '";
        if (message.StartsWith(Unrecognized, StringComparison.Ordinal) && message.EndsWith('\''))
        {
            var word = message[Unrecognized.Length..^1];
            var nearest = CliWords.Nearest(word, CliWords.Known(parse.CommandResult.Command));
            var hint = nearest is null ? "" : $" (did you mean {nearest}?)";
            return $"unknown {(word.StartsWith('-') ? "option" : "command or argument")} '{StoreAccess.OneLine(word)}'{hint}";
        }
        if (CliWords.ParseFault(message, parse.CommandResult.Command) is { } words) return words;
        return StoreAccess.OneLine(message);
    }

    /// <summary>The root command with its options and every sub-command.</summary>
    internal static Command BuildRoot(string? contentDir = null)
    {
        var o = new CliSymbols();
        var version = new Option<bool>("--version") { Description = "Print the version and the commit it was built from, then exit" };
        // A plain command, not RootCommand, so that help names the program `ballsiege` rather than the assembly.
        var root = new Command(Name, "Ball Siege: steer a crowd of balls down the track, then knock down the building.")
        {
            new HelpOption(),
            o.Data, o.Content, o.Headless, o.Frames, o.Screenshot, o.Script, o.Report,
            o.Seed, o.Record, o.Replay, o.Profile, o.View, o.Autoplay, o.Levels, version,
        };
        root.Subcommands.Add(ProgressCommand.Create(o));
        root.Subcommands.Add(LevelsCommand.Create(o, contentDir));
        root.Subcommands.Add(EditCommand.Create(o, contentDir));

        root.SetAction(r =>
        {
            if (r.GetValue(version))
            {
                r.InvocationConfiguration.Output.WriteLine(BuildInfo.Line);
                return 0;
            }
            var options = CliOptions.From(r, o, contentDir);
            if (options.Frames is < 0) throw CliFailure.Input("--frames must not be negative");
            if (options.Levels is not null && !options.Autoplay) throw CliFailure.Input("--levels is for --autoplay runs");
            if (options.Autoplay && options.Script is not null) throw CliFailure.Input("--autoplay plays by itself; leave out --script");
            if (options.Autoplay && options.Replay is not null) throw CliFailure.Input("--replay plays a recording; leave out --autoplay");
            if (options.Headless)
            {
                if (options.Frames is null && options.Replay is null && !(options.Autoplay && options.Levels is not null))
                    throw CliFailure.Input("--headless needs --frames N (or --replay FILE, or --autoplay --levels N)");
                if (options.Screenshot is not null) throw CliFailure.Input("--screenshot needs a window; leave out --headless");
                if (options.View != "final") throw CliFailure.Input("--view needs a window; leave out --headless");
            }
            else if (options.Report is not null) throw CliFailure.Input("--report is for headless runs; add --headless");
            // Everything given on the command line is checked before anything runs or the store is touched.
            if (Replays.Problem(options) is { } conflict) throw CliFailure.Input(conflict);
            var script = options.Script is null ? null : InputScript.Load(options.Script);
            RunFiles.Check(options);
            // The run takes only content that levels check passes, so no fault of a file shows first in mid-level.
            Engine.Hosting.StartupTrace.Mark("command line read");
            var content = options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "Content");
            if (options.Headless)
            {
                var contentFaults = GameContent.Check(content);
                if (contentFaults.Count > 0) throw new LevelFormatException(contentFaults);
            }
            var error = r.InvocationConfiguration.Error;
            // A window run checks the content while its window opens (WindowRun), and its faults are still told first.
            Engine.Hosting.ReplayRecording? recording;
            try
            {
                recording = Replays.Load(options);
            }
            catch when (!options.Headless && GameContent.Check(content) is { Count: > 0 } faults)
            {
                throw new LevelFormatException(faults);
            }
            return options.Headless
                ? HeadlessRun.Run(options, script, recording, error)
                : WindowRun.Play(options, script, recording, error, () => GameContent.Check(content));
        });
        return root;
    }
}
