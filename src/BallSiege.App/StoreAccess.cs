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
        // A link to a folder is the folder it names; a link to nothing is refused rather than guessed at.
        switch (SafeFile.KindOf(dir))
        {
            case SafeFile.Kind.DanglingLink: throw CliFailure.Input($"the data folder {dir} is a link to nothing ({new FileInfo(dir).LinkTarget})");
            case SafeFile.Kind.File or SafeFile.Kind.Special: throw CliFailure.Input($"the data folder {dir} is a file, not a folder");
        }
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

    /// <summary>A message on one line that is safe to print: line breaks and tabs become spaces, and every other
    /// control character (an escape sequence from a hostile file or argument) is shown as \xNN or \uNNNN.</summary>
    public static string OneLine(string message)
    {
        var text = message.ReplaceLineEndings(" ").Replace('\t', ' ').Trim();
        bool plain = true;
        foreach (var c in text)
            if (char.IsControl(c)) { plain = false; break; }
        if (plain) return text;
        var safe = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
            if (!char.IsControl(c)) safe.Append(c);
            else if (c < 0x100) safe.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
            else safe.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
        return safe.ToString();
    }

    /// <summary>What the player is told when another copy of the game holds the progress.</summary>
    public static string InUse(StoreInUseException e) => $"the progress in {e.DataFolder} is in use by another {Program.Name}";
}
