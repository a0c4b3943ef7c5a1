using System.Text;
using BallSiege.Engine.Storage;

namespace BallSiege.App;

/// <summary>The files one run writes, checked before it starts: each must be a file the run may make or replace, in a
/// folder that exists and can be written, under a name the file system takes, and none may be — by what it is, not by
/// how it is named — the store, its companion files, a set-aside copy of a damaged store, an input of the run, a
/// file of the content, or another output of the same run.</summary>
/// <remarks>Identity is the device and inode after every link is followed (<see cref="FileIdentity"/>), so a symbolic
/// link, a hard link or a linked folder on the way does not hide a file. Every fault is a <see cref="CliFailure"/>
/// of one line with exit code 2, thrown before the store is opened.</remarks>
internal static class RunFiles
{
    /// <summary>Longest file name of an output, in UTF-8 bytes: the safe writer's temporary file beside it adds 38 to
    /// the name, and file systems take 255.</summary>
    public const int MaxNameBytes = 200;

    // A content folder is a few dozen files; a folder far past that is not one, and is not walked to the end.
    private const int MaxContentFiles = 5000;

    /// <summary>Refuses an output of <paramref name="options"/> that the run must not write.</summary>
    public static void Check(CliOptions options)
    {
        var outputs = new List<(string Option, string Path)>();
        if (options.Report is not null) outputs.Add(("--report", options.Report));
        if (options.Screenshot is not null) outputs.Add(("--screenshot", options.Screenshot));
        if (options.Record is not null) outputs.Add(("--record", options.Record));
        if (options.Profile is not null) outputs.Add(("--profile", options.Profile));
        if (outputs.Count == 0) return;

        foreach (var (option, path) in outputs)
            if (string.IsNullOrWhiteSpace(path)) throw CliFailure.Input($"{option} needs a file, not an empty path");
        var guarded = Guarded(options);
        var made = new List<(string Option, FileIdentity Id)>();
        foreach (var (option, path) in outputs)
        {
            if (FileIdentity.Of(path) is not { } id) continue;
            foreach (var (what, file) in guarded)
                if (id == file)
                    throw CliFailure.Input($"{option} {path}: is {what}; choose another file");
            foreach (var (other, otherId) in made)
                if (id == otherId)
                    throw CliFailure.Input($"{other} and {option} name the same file ({path}); give each its own");
            made.Add((option, id));
        }
        foreach (var (option, path) in outputs) CheckTarget(option, path);
    }

    // Refuses an output path (never empty: Check has refused that) that cannot take the file: too long a name, a
    // folder or special file in its place, a missing or read-only folder.
    private static void CheckTarget(string option, string path)
    {
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(full);
        int bytes = Encoding.UTF8.GetByteCount(name);
        if (bytes > MaxNameBytes)
            throw CliFailure.Input($"{option}: the file name is {bytes} bytes long; at most {MaxNameBytes} are taken");
        switch (SafeFile.KindOf(full))
        {
            case SafeFile.Kind.Folder: throw CliFailure.Input($"{option} {path}: is a folder, not a file");
            case SafeFile.Kind.Special: throw CliFailure.Input($"{option} {path}: is not a regular file");
        }
        var dir = Path.GetDirectoryName(full) ?? ".";
        if (!Directory.Exists(dir)) throw CliFailure.Input($"{option} {path}: the folder {dir} does not exist");
        // The safe writer makes a temporary file beside the target: the folder itself must be writable.
        var probe = Path.Combine(dir, $".ballsiege-probe-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw CliFailure.Input($"{option} {path}: the folder {dir} cannot be written ({Why(e)})");
        }
        if (File.Exists(full))
        {
            try
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw CliFailure.Input($"{option} {path}: the file cannot be written ({Why(e)})");
            }
        }
    }

    private static string Why(Exception e) => e is UnauthorizedAccessException ? "permission denied" : StoreAccess.OneLine(e.Message);

    // Every file the run must leave as it is, with how a message names it.
    private static List<(string What, FileIdentity Id)> Guarded(CliOptions options)
    {
        var files = new List<(string, FileIdentity)>();
        void Add(string what, string path)
        {
            if (FileIdentity.Of(path) is { } id) files.Add((what, id));
        }
        Add("the progress store", options.StorePath);
        foreach (var companion in StoredSettings.CompanionPathsOf(options.StorePath))
            Add($"a file of the progress store ({Path.GetFileName(companion)})", companion);
        if (Directory.Exists(options.DataDir))
            foreach (var aside in Directory.EnumerateFiles(options.DataDir, Path.GetFileName(options.StorePath) + ".corrupt-*"))
                Add($"a set-aside copy of the progress ({Path.GetFileName(aside)})", aside);
        if (options.Script is not null) Add("the script given to --script", options.Script);
        if (options.Replay is not null) Add("the recording given to --replay", options.Replay);
        var own = Path.Combine(AppContext.BaseDirectory, "Content");
        AddContent(files, own);
        if (options.ContentDir is { } content && !FileIdentity.Same(content, own)) AddContent(files, content);
        return files;
    }

    private static void AddContent(List<(string, FileIdentity)> files, string dir)
    {
        if (!Directory.Exists(dir)) return;
        int n = 0;
        foreach (var file in Directory.EnumerateFiles(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4 }))
        {
            if (++n > MaxContentFiles) break;
            if (FileIdentity.Of(file) is { } id) files.Add(($"a content file ({Path.GetRelativePath(dir, file)})", id));
        }
    }
}
