using System.CommandLine;

namespace BallSiege.App;

/// <summary>The `levels` command group: inspects the level files of the content folder.</summary>
internal static class LevelsCommand
{
    /// <summary>Builds the command; its sub-commands come with the level files.</summary>
    public static Command Create() => new("levels", "Inspect the level files of the content folder");
}
