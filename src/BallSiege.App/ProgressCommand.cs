/*
 * Builds the three commands that read, change and clear the store behind the game's progress.
 * Create only wires them up; each action runs later, when Program.Run invokes the parsed command
 * line, and opens the store for itself, disposing it on return. The set and reset actions refuse
 * bad input before opening the store, so a refused command changes nothing. Refusals are thrown as
 * CliFailure, which Program.Report turns into one error line and an exit code.
 */
using System.CommandLine;
using System.Globalization;
using BallSiege.Elements.Buildings;
using BallSiege.Game;

namespace BallSiege.App;

/// <summary>`ballsiege progress show | set KEY VALUE | reset --yes`: reads, changes and clears the stored progress.</summary>
internal static class ProgressCommand
{
    // The game's keys with the kind and range the game plays them in; other keys are stored as given.
    private static readonly Dictionary<string, (int Min, int Max)> IntKeys = new(StringComparer.Ordinal)
    {
        [Main.LevelKey] = (0, int.MaxValue),
        [Main.CountKey] = (1, int.MaxValue),
        [Main.IncomeKey] = (1, int.MaxValue),
        [MoneySystem.MoneyKey] = (0, int.MaxValue),
        [BuildingManager.BuildingKey] = (0, int.MaxValue),
    };

    /// <summary>
    /// Kept out of IntKeys because its value stays text even when it is all digits: 12 is stored
    /// through SetString, not SetInt.
    /// </summary>
    private const string TextKey = BuildingManager.DisabledPartsKey;

    // A key the game would never read: blank, with control characters, or a game key in the wrong case.
    private static string? KeyProblem(string key)
    {
        if (string.IsNullOrWhiteSpace(key)) return "a key needs a name, not an empty one";
        foreach (var c in key)
            if (char.IsControl(c)) return $"the key '{StoreAccess.OneLine(key)}' holds a control character";
        // An exact match is skipped, so a correctly written game key passes, and so does a key
        // that resembles none of them; only a difference in case alone is refused, as it would
        // otherwise be stored as a separate key.
        foreach (var game in IntKeys.Keys.Append(TextKey))
            if (game != key && string.Equals(game, key, StringComparison.OrdinalIgnoreCase))
                return $"the game reads no key '{key}'; its key is '{game}' (keys differ by case)";
        return null;
    }

    /// <summary>Builds the command group.</summary>
    public static Command Create(CliSymbols o)
    {
        var progress = new Command("progress", "Show, change or clear the stored progress");

        var show = new Command("show", "List every stored key with its value (also while a game is running)");
        show.SetAction(r =>
        {
            using var settings = StoreAccess.OpenToRead(CliOptions.From(r, o), r.InvocationConfiguration.Error);
            var output = r.InvocationConfiguration.Output;
            foreach (var (key, value) in settings.All()) output.WriteLine($"{StoreAccess.OneLine(key)} = {StoreAccess.OneLine(value)}");
            return 0;
        });

        var key = new Argument<string>("KEY") { Description = "Stored key: Level, CountLv, IncomeLv, " + MoneySystem.MoneyKey + ", Building (integers) or DisabledParts (text)" };
        var value = new Argument<string>("VALUE") { Description = "The value; a game key takes its own kind, any other key an integer when VALUE is one, else text" };
        var set = new Command("set", "Store a value under a key") { key, value };
        set.SetAction(r =>
        {
            var options = CliOptions.From(r, o);
            // Both arguments are required, so a command line lacking one ends as a parse error in
            // Program.Run and null does not reach this point.
            var k = r.GetValue(key)!;
            var v = r.GetValue(value)!;
            if (KeyProblem(k) is { } refused) throw CliFailure.Input(refused);
            // Only digits with an optional leading sign count as an integer: "+007" gives 7, while
            // "1,000", "5.0" and 3000000000 (beyond int) do not parse. A key in IntKeys then
            // refuses them, and any other key stores them as text.
            bool isInt = int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n);
            if (IntKeys.TryGetValue(k, out var range))
            {
                // Refused before the store is opened: a game key never holds a value the game cannot play.
                if (!isInt || n < range.Min || n > range.Max)
                    throw CliFailure.Input(string.Create(CultureInfo.InvariantCulture,
                        $"{k} takes a whole number from {range.Min} to {range.Max}, not '{v}'"));
            }
            using var settings = StoreAccess.Open(options, r.InvocationConfiguration.Error);
            // The echo below repeats this condition so that it shows what was stored: "+007" under
            // an integer key prints as 7, but under TextKey as typed.
            if (k == TextKey || !isInt) settings.SetString(k, v);
            else settings.SetInt(k, n);
            r.InvocationConfiguration.Output.WriteLine(k == TextKey || !isInt
                ? $"{StoreAccess.OneLine(k)} = {StoreAccess.OneLine(v)}"
                : string.Create(CultureInfo.InvariantCulture, $"{StoreAccess.OneLine(k)} = {n}"));
            return 0;
        });

        var yes = new Option<bool>("--yes") { Description = "Confirm that every stored key is to be removed" };
        var reset = new Command("reset", "Remove every stored key (asks for --yes)") { yes };
        reset.SetAction(r =>
        {
            // Thrown before the store is opened, so a reset without --yes leaves every key in
            // place.
            if (!r.GetValue(yes)) throw CliFailure.Input("reset removes all progress; run it again with --yes to confirm");
            using var settings = StoreAccess.Open(CliOptions.From(r, o), r.InvocationConfiguration.Error);
            settings.DeleteAll();
            r.InvocationConfiguration.Output.WriteLine("progress cleared");
            return 0;
        });

        progress.Subcommands.Add(show);
        progress.Subcommands.Add(set);
        progress.Subcommands.Add(reset);
        return progress;
    }
}
