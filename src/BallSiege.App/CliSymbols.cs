/*
 * Declares the command line's options with their help text, defaults and value checks. Each option
 * object is also the key to its value: CliOptions.From and Content pass these same objects to
 * ParseResult.GetValue, so they need the instance whose options were added to the parser that made
 * the result. Only --data and --content are recursive and reach sub-commands; the others work just
 * on the command they are added to. Rules that span several options appear here only as help text.
 */
using System.CommandLine;
using System.Globalization;

namespace BallSiege.App;

/// <summary>The options of the command line, made afresh for each parser (a symbol keeps a list of its parents, so
/// parsers built side by side never share one).</summary>
internal sealed class CliSymbols
{
    /// <summary>--data DIR: recursive, so every sub-command takes it.</summary>
    public Option<string> Data { get; } = new("--data")
    {
        Description = "Folder of the stored progress (progress.db)",
        HelpName = "DIR",
        Recursive = true,
        DefaultValueFactory = _ => CliOptions.DefaultDataDir ?? "",
    };

    /// <summary>--content DIR (recursive).</summary>
    public Option<string?> Content { get; } = new("--content")
    {
        Description = "Content folder (default: the program's Content; the levels tools and the editor use src/BallSiege/Content when run in the source tree)",
        HelpName = "DIR",
        Recursive = true,
    };

    public Option<bool> Headless { get; } = new("--headless") { Description = "Run with no window (needs --frames N, --replay FILE or --autoplay --levels N)" };

    /// <summary>
    /// Null means the option was not given, which CliOptions.Frames reads as no limit; 0 is a valid
    /// count and stays distinct from it.
    /// </summary>
    public Option<int?> Frames { get; } = new("--frames")
    {
        Description = "Run this many frames, then exit",
        HelpName = "N",
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // Only digits with an optional sign pass, whatever the machine's culture: "600" and
            // "+600" give 600, while "1,000", "1.5" and 3000000000 (beyond int) fail to parse.
            // "-5" parses, then fails the range test, so it gets the same message.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
            // AddError is what rejects the value; the null returned after it only satisfies the
            // signature.
            r.AddError($"--frames takes a whole number of frames (0 or more), not '{text}'");
            return null;
        },
    };

    /// <summary>
    /// CliOptions.From hands this path on as typed, unlike --data and --content, which it turns
    /// into full paths.
    /// </summary>
    public Option<string?> Screenshot { get; } = new("--screenshot") { Description = "Save the last frame to this PNG file (window only)", HelpName = "FILE" };

    public Option<string?> Script { get; } = new("--script")
    {
        Description = "Timed input, one action a line: '<seconds> click <control>', '<seconds> press <x> <y>', '<seconds> release', '<seconds> stick <h> <v>', '<seconds> key <k>' (in the editor also 'key ctrl+<k>', '<seconds> wheel <n>', '<seconds> move <x> <y>')",
        HelpName = "FILE",
    };

    public Option<bool> Autoplay { get; } = new("--autoplay")
    {
        Description = "The game plays itself: buys upgrades, steers for the better gates, fires the launchers, goes on to the next level",
    };

    public Option<int?> Levels { get; } = new("--levels")
    {
        Description = "With --autoplay: levels to play, then exit",
        HelpName = "N",
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // As for --frames, except that 0 is refused too.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
            r.AddError($"--levels takes a whole number of levels (1 or more), not '{text}'");
            return null;
        },
    };

    public Option<string> View { get; } = MakeView();

    private static Option<string> MakeView()
    {
        var view = new Option<string>("--view")
        {
            Description = "What the window shows: final, depth-normals or object-id (F4 cycles them)",
            HelpName = "VIEW",
            DefaultValueFactory = _ => "final",
        };
        // A method call cannot stand in an object initializer, hence this factory. The accepted
        // words come from DebugViews.Names, but the description lists them by hand, so a new view
        // needs both changed.
        view.AcceptOnlyFromAmong(Rendering.DebugViews.Names);
        return view;
    }

    public Option<string?> Report { get; } = new("--report") { Description = "Write a JSON report of the game at the end (headless only)", HelpName = "FILE" };

    /// <summary>
    /// Without a custom parser the built-in int conversion applies, so negative seeds are accepted;
    /// CliWords.ParseFault can reword its "Cannot parse" message.
    /// </summary>
    public Option<int?> Seed { get; } = new("--seed")
    {
        Description = "Seed of the game's random numbers (headless default 12345; a window picks one and logs it)",
        HelpName = "N",
    };

    public Option<string?> Record { get; } = new("--record")
    {
        Description = "Record the seed, the stored progress and every frame's input and duration to this file",
        HelpName = "FILE",
    };

    public Option<string?> Replay { get; } = new("--replay")
    {
        Description = "Play a recorded run back exactly, from its own seed and stored progress (the store in --data is not touched)",
        HelpName = "FILE",
    };

    public Option<string?> Profile { get; } = new("--profile")
    {
        Description = "Write each frame's time, the time of each of its phases and its allocated bytes to this CSV file",
        HelpName = "FILE",
    };
}
