using System.CommandLine;
using System.Text.RegularExpressions;

namespace BallSiege.App;

/// <summary>The command line's faults in words: the nearest known option or command to a mistyped one, and the
/// kind of value an option takes instead of the parser's .NET type names.</summary>
internal static partial class CliWords
{
    /// <summary>Every option and sub-command name that <paramref name="command"/> takes (its own, its sub-commands',
    /// and the recursive options of the commands above it).</summary>
    public static IEnumerable<string> Known(Command command)
    {
        foreach (var option in command.Options)
        {
            yield return option.Name;
            foreach (var alias in option.Aliases) yield return alias;
        }
        foreach (var sub in command.Subcommands) yield return sub.Name;
        for (var parent = command.Parents.OfType<Command>().FirstOrDefault(); parent is not null;
             parent = parent.Parents.OfType<Command>().FirstOrDefault())
            foreach (var option in parent.Options)
                if (option.Recursive) yield return option.Name;
    }

    /// <summary>The known word closest to <paramref name="word"/> (case aside, at most a third of its letters
    /// changed), or null when none is that close.</summary>
    public static string? Nearest(string word, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var candidate in known)
        {
            if (candidate.StartsWith('-') != word.StartsWith('-')) continue;
            int d = Distance(word.ToLowerInvariant(), candidate.ToLowerInvariant());
            if (d < bestDistance) (best, bestDistance) = (candidate, d);
        }
        return bestDistance <= Math.Max(1, word.TrimStart('-').Length / 3) ? best : null;
    }

    /// <summary>The parser's "cannot parse" fault in words, or null for any other message.</summary>
    public static string? ParseFault(string message, Command command)
    {
        var m = CannotParse().Match(message);
        if (!m.Success) return null;
        string value = StoreAccess.OneLine(m.Groups["value"].Value), owner = m.Groups["owner"].Value;
        string who = m.Groups["kind"].Value == "option" ? owner
            : command.Arguments.Count > 0 ? $"{command.Name} {command.Arguments[0].Name}" : owner;
        return $"{who} takes {KindOf(m.Groups["type"].Value)}, not '{value}'";
    }

    private static string KindOf(string type) => type switch
    {
        _ when type.Contains("Int32", StringComparison.Ordinal) || type.Contains("Int64", StringComparison.Ordinal) => "a whole number",
        _ when type.Contains("Single", StringComparison.Ordinal) || type.Contains("Double", StringComparison.Ordinal) => "a number",
        _ when type.Contains("Boolean", StringComparison.Ordinal) => "true or false",
        _ => "another kind of value",
    };

    // Edit distance: letters added, removed or changed.
    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    [GeneratedRegex("^Cannot parse argument '(?<value>.*)' for (?<kind>option|command|argument) '(?<owner>[^']*)' as expected type '(?<type>[^']*)'$", RegexOptions.Singleline)]
    private static partial Regex CannotParse();
}
