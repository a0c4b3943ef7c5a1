using System.CommandLine;

namespace BallSiege.App;

/// <summary>Options shared by the play mode and every sub-command.</summary>
internal static class CommonOptions
{
    /// <summary>The folder that holds progress.db; recursive, so every sub-command takes it.</summary>
    public static readonly Option<string> Data = new("--data")
    {
        Description = "Folder of the stored progress (progress.db)",
        HelpName = "DIR",
        Recursive = true,
        DefaultValueFactory = _ => DefaultDataDir,
    };

    /// <summary>Where progress lives when --data is not given.</summary>
    public static string DefaultDataDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "BallSiege");

    /// <summary>The store file inside a data folder.</summary>
    public static string StorePath(string dataDir) => Path.Combine(dataDir, "progress.db");
}
