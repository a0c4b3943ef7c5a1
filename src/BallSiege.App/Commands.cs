using System.CommandLine;

namespace BallSiege.App;

/// <summary>The sub-commands of `ballsiege`; a new command group is one more line here.</summary>
internal static class Commands
{
    /// <summary>Every sub-command, in the order `--help` lists them.</summary>
    public static IEnumerable<Command> All()
    {
        yield return ProgressCommand.Create();
        yield return LevelsCommand.Create();
    }
}
