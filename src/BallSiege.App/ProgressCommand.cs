using System.CommandLine;
using System.Globalization;
using BallSiege.Engine.Storage;

namespace BallSiege.App;

/// <summary>`ballsiege progress show | set KEY VALUE | reset --yes`: reads, changes and clears the stored progress.</summary>
internal static class ProgressCommand
{
    /// <summary>Builds the command group.</summary>
    public static Command Create()
    {
        var progress = new Command("progress", "Show, change or clear the stored progress");

        var show = new Command("show", "List every stored key with its value");
        show.SetAction(r =>
        {
            using var settings = Open(r);
            var output = r.InvocationConfiguration.Output;
            foreach (var (key, value) in settings.All()) output.WriteLine($"{key} = {value}");
            return 0;
        });

        var key = new Argument<string>("KEY") { Description = "Stored key, for example Level, CountLv, IncomeLv, " + BallSiege.Game.MoneySystem.MoneyKey };
        var value = new Argument<string>("VALUE") { Description = "An integer is stored as an integer, anything else as text" };
        var set = new Command("set", "Store a value under a key") { key, value };
        set.SetAction(r =>
        {
            using var settings = Open(r);
            var k = r.GetValue(key)!;
            var v = r.GetValue(value)!;
            if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) settings.SetInt(k, n);
            else settings.SetString(k, v);
            r.InvocationConfiguration.Output.WriteLine($"{k} = {v}");
            return 0;
        });

        var yes = new Option<bool>("--yes") { Description = "Confirm that every stored key is to be removed" };
        var reset = new Command("reset", "Remove every stored key (asks for --yes)") { yes };
        reset.SetAction(r =>
        {
            if (!r.GetValue(yes))
            {
                r.InvocationConfiguration.Error.WriteLine("ballsiege: reset removes all progress; run it again with --yes to confirm");
                return 2;
            }
            using var settings = Open(r);
            settings.DeleteAll();
            r.InvocationConfiguration.Output.WriteLine("progress cleared");
            return 0;
        });

        progress.Add(show);
        progress.Add(set);
        progress.Add(reset);
        return progress;
    }

    private static StoredSettings Open(ParseResult r)
    {
        var dir = r.GetValue(CommonOptions.Data)!;
        Directory.CreateDirectory(dir);
        var settings = StoredSettings.Open(CommonOptions.StorePath(dir));
        if (settings.RecoveryMessage is { } recovery) r.InvocationConfiguration.Error.WriteLine($"ballsiege: {recovery}");
        return settings;
    }
}
