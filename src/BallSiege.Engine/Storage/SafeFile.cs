using System.Runtime.InteropServices;
using System.Text;

namespace BallSiege.Engine.Storage;

/// <summary>Reading and writing the files the program makes and takes (reports, level files, scripts) without ever
/// leaving half a file, and without hanging on a path that is not a plain file.</summary>
/// <remarks>
/// <see cref="WriteAllText"/> writes a temporary file in the target's folder, flushes it to disk and renames it over
/// the target, so a kill at any moment leaves either the old file or the new one. <see cref="ReadAllText"/> refuses
/// what is not a regular file (a folder, a device such as /dev/zero, a pipe, a link to nothing) and a file past a
/// size limit, each with an <see cref="IOException"/> whose message names the path.
/// </remarks>
public static class SafeFile
{
    /// <summary>What is found at a path.</summary>
    public enum Kind
    {
        /// <summary>Nothing (and no link either).</summary>
        Absent,
        /// <summary>A regular file, or a link to one.</summary>
        File,
        /// <summary>A folder, or a link to one.</summary>
        Folder,
        /// <summary>A link whose target does not exist.</summary>
        DanglingLink,
        /// <summary>A device, a pipe or a socket.</summary>
        Special,
    }

    /// <summary>What <paramref name="path"/> is, following links.</summary>
    public static Kind KindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            // A link counts as what it finally points at; a link to nothing (or a loop of links) is a fault of its own.
            FileSystemInfo? target;
            try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException) { return Kind.DanglingLink; }
            // The target comes back as a file's info even when it is a folder, so both are asked for.
            if (target is null || !(File.Exists(target.FullName) || Directory.Exists(target.FullName))) return Kind.DanglingLink;
        }
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Absent;
        if (!OperatingSystem.IsWindows() && UnixFileType(path) is { } type && type != RegularFileType) return Kind.Special;
        return Kind.File;
    }

    /// <summary>The text of a regular file of at most <paramref name="maxBytes"/> bytes (UTF-8).</summary>
    /// <exception cref="IOException">Missing, not a regular file, or larger than the limit.</exception>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        return new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="IOException">Missing, not a regular file, or larger than the limit.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        // Checked before it is opened: opening a pipe blocks until a writer comes, and a device never ends.
        switch (KindOf(path))
        {
            case Kind.Absent: throw new FileNotFoundException($"{path}: no such file", path);
            case Kind.Folder: throw new IOException($"{path}: is a folder, not a file");
            case Kind.DanglingLink: throw new IOException($"{path}: is a link to nothing");
            case Kind.Special: throw new IOException($"{path}: is not a regular file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(path, maxBytes);
        // Read at most one byte past the limit: a file that grows while it is read is still refused, not swallowed.
        var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.CanSeek ? stream.Length + 1 : 4096, 1))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(path, maxBytes);
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> (UTF-8): a temporary file in the same
    /// folder is written, flushed to disk, and renamed over the target.</summary>
    /// <exception cref="IOException">The target is a folder or not a regular file, or the folder cannot be written
    /// (the target is then left as it was).</exception>
    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var kind = KindOf(full);
        if (kind == Kind.Folder) throw new IOException($"{path}: is a folder, not a file");
        if (kind == Kind.Special) throw new IOException($"{path}: is not a regular file");
        var dir = Path.GetDirectoryName(full) ?? ".";
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private static IOException TooLarge(string path, long maxBytes) =>
        new($"{path}: is larger than the limit of {maxBytes} bytes");

    // The file-type bits of stat(2), as the .NET runtime's own native shim reports them.
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;

    private static int? UnixFileType(string path)
    {
        try
        {
            var status = new byte[256]; // larger than the shim's status record on every platform
            if (SystemNativeStat(path, status) != 0) return null;
            return BitConverter.ToInt32(status, 4) & FileTypeMask; // Flags (int), then Mode (int)
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
