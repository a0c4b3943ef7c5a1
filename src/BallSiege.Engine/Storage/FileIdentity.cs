using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace BallSiege.Engine.Storage;

/// <summary>What a file is, not what it is called: its device and inode after every link is followed, so that a
/// symbolic link, a hard link or a linked folder on the way all name the same file.</summary>
/// <remarks>
/// A path that names nothing yet is known by its folder's identity and its own name, so that an output that would be
/// made through a linked folder is still seen to be the file it would make. On Windows, where the runtime offers no
/// inode, the final full path (links resolved, case folded) stands in for the identity.
/// </remarks>
public readonly record struct FileIdentity(long Device, long Inode, string Name)
{
    /// <summary>The identity of <paramref name="path"/>: of the file it finally names, or of its folder and its name
    /// when nothing is there; null when neither the file nor its folder can be found.</summary>
    public static FileIdentity? Of(string path)
    {
        var full = Path.GetFullPath(path);
        if (Stat(full) is { } id) return id;
        var dir = Path.GetDirectoryName(full);
        if (dir is null) return null;
        return Stat(dir) is { } folder ? folder with { Name = folder.Name + Path.DirectorySeparatorChar + Path.GetFileName(full) } : null;
    }

    /// <summary>The identity of the file an open handle holds.</summary>
    public static FileIdentity? Of(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows()) return null;
        var status = new byte[StatusBytes];
        try
        {
            return SystemNativeFStat(handle, status) == 0 ? FromStatus(status) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> are, or would be made as, one file.</summary>
    public static bool Same(string a, string b) => Of(a) is { } x && Of(b) is { } y && x == y;

    // The status record of the .NET runtime's native shim (SystemNative_Stat): Flags, Mode, Uid, Gid (4 bytes each),
    // then Size, ATime, ATimeNsec, MTime, MTimeNsec, CTime, CTimeNsec, BirthTime, BirthTimeNsec, Dev, RDev, Ino (8 each).
    private const int DeviceOffset = 88;
    private const int InodeOffset = 104;
    private const int StatusBytes = 256; // larger than the record on every platform

    private static FileIdentity? Stat(string full)
    {
        if (OperatingSystem.IsWindows()) return WindowsIdentity(full);
        var status = new byte[StatusBytes];
        try
        {
            return SystemNativeStat(full, status) == 0 ? FromStatus(status) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return WindowsIdentity(full);
        }
    }

    private static FileIdentity FromStatus(byte[] status) =>
        new(BitConverter.ToInt64(status, DeviceOffset), BitConverter.ToInt64(status, InodeOffset), "");

    // No inode to hand: the final target's full path, compared without case as the file system does.
    private static FileIdentity? WindowsIdentity(string full)
    {
        FileSystemInfo info = Directory.Exists(full) ? new DirectoryInfo(full) : new FileInfo(full);
        if (!info.Exists) return null;
        try
        {
            var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            return new FileIdentity(0, 0, target.FullName.ToUpperInvariant());
        }
        catch (IOException)
        {
            return null;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static extern int SystemNativeFStat(SafeFileHandle fd, [Out] byte[] status);
}
