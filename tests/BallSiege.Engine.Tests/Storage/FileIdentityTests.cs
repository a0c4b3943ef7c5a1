/*
 * Exercises file handling against real files on disk: which names lead to one file, what kind of
 * thing a path is, the lock file and log beside a store, and the check of font data. Tests that
 * write files make a TempFolder of their own, so no state passes between them. Hard links and the
 * reference inode and device numbers come from the ln and stat programs through Run, so a
 * Unix-like system with both on its path is needed. Two theories take their cases by name, and a
 * switch in the test turns each name into files.
 */
using System.Diagnostics;
using BallSiege.Engine.Storage;
using BallSiege.Engine.UI;

namespace BallSiege.Engine.Tests.Storage;

/// <summary>Files known by what they are: links and other names of one file are one identity, different files are
/// not; the lock file of a store nobody holds can always be taken; the write-ahead log stays small.</summary>
public sealed class FileIdentityTests
{
    /// <summary>
    /// Reads the output to its end before waiting, because a child that fills the pipe would block
    /// while the test waits for it to exit. A non-zero exit code fails the calling test.
    /// </summary>
    private static string Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true })!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return output.Trim();
    }

    /// <summary>
    /// The flag is the answer FileIdentity.Same must give. Each text is also a case of the switch
    /// in the test, except the last, which falls to the discard arm; a misspelt name would
    /// therefore run as two absent files.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "the same path", true },
        { "a symbolic link to it", true },
        { "a hard link to it", true },
        { "a name through a linked folder", true },
        { "a copy of it", false },
        { "an absent file through a linked folder, and the same absent file", true },
        { "two absent files of one folder", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Two_names_are_one_file_exactly_when_they_lead_to_one_file(string names, bool same)
    {
        using var dir = new TempFolder();
        var file = dir.File("a");
        File.WriteAllText(file, "x");
        Directory.CreateDirectory(dir.File("folder"));
        File.CreateSymbolicLink(dir.File("linked"), dir.File("folder"));
        // Written once but reachable under two names, folder/b and linked/b, since linked leads to
        // folder.
        File.WriteAllText(dir.File("folder/b"), "y");
        (string, string) pair = names switch
        {
            "the same path" => (file, file),
            "a symbolic link to it" => (file, File.CreateSymbolicLink(dir.File("link"), file).FullName),
            "a hard link to it" => (file, HardLink(file, dir.File("hard"))),
            "a name through a linked folder" => (dir.File("folder/b"), dir.File("linked/b")),
            "a copy of it" => (file, Copy(file, dir.File("copy"))),
            "an absent file through a linked folder, and the same absent file" => (dir.File("folder/new"), dir.File("linked/new")),
            _ => (dir.File("folder/new"), dir.File("folder/other")),
        };
        // The absent cases have no inode to compare, yet folder/new and linked/new must still be
        // equal because both would be created in the same folder.
        Assert.Equal(same, FileIdentity.Same(pair.Item1, pair.Item2));
    }

    [Fact]
    public void The_identity_is_the_device_and_inode_that_stat_reports()
    {
        using var dir = new TempFolder();
        var file = dir.File("a");
        File.WriteAllText(file, "x");
        var id = FileIdentity.Of(file)!.Value;
        // stat -L follows links as the identity must; %i and %d print decimal inode and device
        // numbers, hence the invariant formatting.
        Assert.Equal(Run("stat", "-L", "-c", "%i", file), id.Inode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Run("stat", "-L", "-c", "%d", file), id.Device.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var stream = File.OpenRead(file);
        // An identity taken from an open handle must equal the one taken from the path.
        Assert.Equal(id, FileIdentity.Of(stream.SafeFileHandle));
    }

    [Fact]
    public void A_link_to_a_folder_is_a_folder_and_a_link_to_a_device_is_special()
    {
        using var dir = new TempFolder();
        File.CreateSymbolicLink(dir.File("folder"), dir.Path);
        File.CreateSymbolicLink(dir.File("zero"), "/dev/zero");
        File.CreateSymbolicLink(dir.File("gone"), dir.File("nowhere"));
        Assert.Equal(SafeFile.Kind.Folder, SafeFile.KindOf(dir.File("folder")));
        Assert.Equal(SafeFile.Kind.Special, SafeFile.KindOf(dir.File("zero")));
        Assert.Equal(SafeFile.Kind.DanglingLink, SafeFile.KindOf(dir.File("gone")));
        // /dev/zero yields bytes without end, so the call has to end in an exception; the limit
        // passed is 1,048,576 bytes.
        Assert.Throws<IOException>(() => SafeFile.ReadAllBytes(dir.File("zero"), 1 << 20));
    }

    public static TheoryData<string> Locks => new() { "a link to nothing", "a link to a file", "a file" };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_lock_file_nobody_holds_is_taken_and_a_second_opener_is_still_refused(string lockFile)
    {
        using var dir = new TempFolder();
        var store = dir.File("progress.db");
        // The lock path is asked for before any store exists, so that the test can plant something
        // there first.
        var lockPath = StoredSettings.LockPathOf(store);
        switch (lockFile)
        {
            // The link's target lies in a folder that does not exist, so creating the lock through
            // the link cannot work, and the open must succeed all the same.
            case "a link to nothing": File.CreateSymbolicLink(lockPath, dir.File("missing/lock")); break;
            case "a link to a file": File.WriteAllText(dir.File("lock"), ""); File.CreateSymbolicLink(lockPath, dir.File("lock")); break;
            default: File.WriteAllText(lockPath, ""); break;
        }
        using (var first = StoredSettings.Open(store))
        {
            first.SetInt("Level", 3);
            Assert.Throws<StoreInUseException>(() => StoredSettings.Open(store));
        }
        using var again = StoredSettings.Open(store);
        Assert.Equal(3, again.GetInt("Level"));
    }

    [Fact]
    public void The_write_ahead_log_stays_small_over_many_commits_and_is_emptied_by_a_checkpoint()
    {
        using var dir = new TempFolder();
        var store = dir.File("progress.db");
        using var settings = StoredSettings.Open(store);
        // Each of the 300 keys is written ten times. The values alone come to more than 600,000
        // bytes, above the 524,288 allowed below, so the log has to be reused during the run.
        for (int i = 0; i < 3000; i++) settings.SetString("Key" + (i % 300), new string('x', 200) + i);
        Assert.True(new FileInfo(store + "-wal").Length <= 512 * 1024, $"log of {new FileInfo(store + "-wal").Length} bytes");
        settings.Checkpoint();
        // FileInfo.Length throws for a missing file, so the checkpoint must leave the log in place
        // with length zero.
        Assert.Equal(0, new FileInfo(store + "-wal").Length);
        Assert.StartsWith("x", settings.GetString("Key7"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_font_damaged_anywhere_in_its_tables_is_found_before_the_rasteriser_sees_it()
    {
        // Climbs from the test binaries to the folder holding the solution file, so the test has
        // to run from inside the source tree.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "BallSiege.slnx"))) root = root.Parent!;
        var font = File.ReadAllBytes(Path.Combine(root.FullName, "src", "BallSiege", "Content", "fonts", "Comfortaa-Bold.ttf"));
        Assert.Null(FontFile.Problem(font));
        // A fixed seed picks the same twenty offsets on every run, so a failure can be repeated.
        var random = new Random(7);
        for (int trial = 0; trial < 20; trial++)
        {
            var damaged = (byte[])font.Clone();
            int at = random.Next(400, damaged.Length);
            // XOR with a non-zero value always changes the byte. Working on a clone keeps each
            // trial to exactly one damaged byte.
            damaged[at] ^= 0x5A;
            Assert.NotNull(FontFile.Problem(damaged));
        }
        Assert.NotNull(FontFile.Problem(font.AsSpan(0, 3000)));
        Assert.NotNull(FontFile.Problem("not a font at all"u8));
    }

    /// <summary>
    /// Returns the new name so that the call fits in an arm of the switch; Copy does the same.
    /// </summary>
    private static string HardLink(string target, string link)
    {
        Run("ln", target, link);
        return link;
    }

    private static string Copy(string from, string to)
    {
        File.Copy(from, to);
        return to;
    }
}
