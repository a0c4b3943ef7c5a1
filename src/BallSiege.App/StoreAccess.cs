using BallSiege.Engine.Storage;

namespace BallSiege.App;

/// <summary>The one place the command line opens the stored progress: it makes the data folder, opens the store with
/// its lock, says on the error writer when an unreadable file was moved aside, and turns every fault into a
/// <see cref="CliFailure"/> of one line.</summary>
internal static class StoreAccess
{
    /// <summary>Opens the store of <paramref name="options"/> for playing or changing it.</summary>
    public static StoredSettings Open(CliOptions options, TextWriter error)
    {
        var settings = Guard(options, () =>
        {
            MakeDataFolder(options.DataDir);
            return StoredSettings.Open(options.StorePath);
        });
        if (settings.RecoveryMessage is { } recovery) error.WriteLine($"ballsiege: {recovery}");
        return settings;
    }

    /// <summary>Opens the store to read it: with its lock when it is free and writable (so a damaged file is set aside
    /// as in play), else read-only, beside the copy of the game that holds it.</summary>
    public static StoredSettings OpenToRead(CliOptions options, TextWriter error)
    {
        try
        {
            return Open(options, error);
        }
        catch (CliFailure e) when (e.InnerException is StoreInUseException || File.Exists(options.StorePath))
        {
            // Held by a running game, or not writable (a read-only file or folder): it can still be read.
            return Guard(options, () => StoredSettings.OpenReadOnly(options.StorePath));
        }
    }

    private static void MakeDataFolder(string dir)
    {
        if (File.Exists(dir)) throw CliFailure.Input($"the data folder {dir} is a file, not a folder");
        if (SafeFile.KindOf(dir) == SafeFile.Kind.DanglingLink) throw CliFailure.Input($"the data folder {dir} is a link to nothing");
        Directory.CreateDirectory(dir);
    }

    private static StoredSettings Guard(CliOptions options, Func<StoredSettings> open)
    {
        try
        {
            return open();
        }
        catch (StoreInUseException e)
        {
            throw CliFailure.Running(InUse(e), e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw CliFailure.Running($"cannot open the progress in {options.DataDir}: {OneLine(e.Message)}", e);
        }
    }

    /// <summary>A message on one line.</summary>
    public static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    /// <summary>What the player is told when another copy of the game holds the progress.</summary>
    public static string InUse(StoreInUseException e) => $"the progress in {e.DataFolder} is in use by another {Program.Name}";
}
