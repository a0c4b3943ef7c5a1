using System.IO.Compression;

namespace BallSiege.Utilities;

/// <summary>Zip archives over the platform's archive support.</summary>
public static class ZipUtil
{
    /// <summary>Extracts every entry of the archive into <paramref name="location"/>, replacing files there.</summary>
    /// <exception cref="InvalidDataException">An entry's path leaves <paramref name="location"/> (nothing is written
    /// then).</exception>
    public static void Unzip(string zipFilePath, string location)
    {
        var root = Path.GetFullPath(location);
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        using var archive = ZipFile.OpenRead(zipFilePath);
        // Every entry is checked before anything is written, so a bad archive leaves the folder untouched.
        var targets = new List<(ZipArchiveEntry Entry, string Path)>(archive.Entries.Count);
        foreach (var entry in archive.Entries)
        {
            var target = Path.GetFullPath(Path.Combine(root, entry.FullName));
            if (!target.StartsWith(rootWithSeparator, StringComparison.Ordinal) && target != root)
                throw new InvalidDataException($"{zipFilePath}: entry '{entry.FullName}' leaves the folder {root}");
            targets.Add((entry, target));
        }
        Directory.CreateDirectory(root);
        foreach (var (entry, target) in targets)
        {
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
            {
                Directory.CreateDirectory(target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            entry.ExtractToFile(target, overwrite: true);
        }
    }

    /// <summary>Writes a new archive holding <paramref name="files"/> by their file names (an existing one is replaced).</summary>
    public static void Zip(string zipFileName, string[] files)
    {
        if (File.Exists(zipFileName)) File.Delete(zipFileName);
        using var archive = ZipFile.Open(zipFileName, ZipArchiveMode.Create);
        foreach (var file in files) archive.CreateEntryFromFile(file, Path.GetFileName(file));
    }

    /// <summary>Writes a new archive of every file under <paramref name="directoryPath"/> with their paths relative to
    /// it; returns those files.</summary>
    public static string[] ZipDirectoryContents(string zipFileName, string directoryPath)
    {
        var root = Path.GetFullPath(directoryPath);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        var archivePath = Path.GetFullPath(zipFileName);
        if (File.Exists(archivePath)) File.Delete(archivePath);
        var written = new List<string>(files.Length);
        using var archive = ZipFile.Open(archivePath, ZipArchiveMode.Create);
        foreach (var file in files)
        {
            if (file == archivePath) continue; // an archive written into the folder it packs
            archive.CreateEntryFromFile(file, Path.GetRelativePath(root, file).Replace('\\', '/'));
            written.Add(file);
        }
        return written.ToArray();
    }
}
