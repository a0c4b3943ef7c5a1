/*
 * Pins down the behaviour of the small helpers for wrapping and remapping numbers, parsing
 * vectors, reading and writing files, zipping folders and taking screenshots. The number tests are
 * plain tables of input and expected result, including the edge cases of zero ranges and negative
 * divisors. The file tests work inside a temporary folder that the constructor creates and Dispose
 * removes. Several tests fix the type of exception thrown, so changing one in a helper breaks
 * them.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Storage;
using BallSiege.Utilities;

namespace BallSiege.Tests.Utilities;

public sealed class UtilityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random part of the name gives each
    /// case its own folder and parallel runs cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballsiege-util-" + Guid.NewGuid().ToString("N"));

    public UtilityTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use at cleanup leaves the folder behind instead of failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The expected values follow f - floor(f / n) * n, so the result takes the sign of n: for 1
    /// and -3 the floor is -1, which gives 1 - 3 = -2.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 3f, 1.5f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(1f, -3f, -2f)]
    [InlineData(6f, 3f, 0f)]
    public void Rep_wraps_into_the_range(float f, float n, float expected) => Assert.Equal(expected, A.Rep(f, n), 5);

    /// <summary>
    /// Differs from the % operator for a negative index: -1 % 4 is -1 in C#, while 3 is expected
    /// here, which can index an array of four.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, 3)]
    [InlineData(5, 4, 1)]
    [InlineData(-5, -4, -1)]
    public void RepIdx_wraps_integers(int idx, int n, int expected) => Assert.Equal(expected, A.RepIdx(idx, n));

    [Fact]
    public void Rep_of_a_zero_range_is_not_a_number() => Assert.True(float.IsNaN(A.Rep(1f, 0f)));

    /// <summary>
    /// 15 lies one and a half ranges above 0, so it maps to 150, beyond the target's upper end of
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 150f)]
    [InlineData(19f, 0f, 20f, 0f, 100f, 95f)]
    public void Remap_maps_without_clamping(float v, float l1, float h1, float l2, float h2, float expected) =>
        Assert.Equal(expected, A.Remap(v, l1, h1, l2, h2), 4);

    /// <summary>
    /// Float division of 0 by 0 gives NaN and does not throw, so a caller with an empty range gets
    /// no exception.
    /// </summary>
    [Fact]
    public void Remap_of_an_empty_range_divides_by_zero() => Assert.True(float.IsNaN(A.Remap(0f, 0f, 0f, 0f, 100f)));

    /// <summary>
    /// The result is 1 - smoothing^dt: 1 - 0.5^1 = 0.5, and at dt 0 the power is 1, so nothing
    /// moves whatever the smoothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.9f, 0f, 0f)]
    public void Damp_is_one_minus_smoothing_to_the_dt(float smoothing, float dt, float expected) =>
        Assert.Equal(expected, A.Damp(smoothing, dt), 5);

    /// <summary>
    /// Spaces around the pieces are accepted, and a fourth piece is ignored.
    /// </summary>
    [Theory]
    [InlineData("1,2,3")]
    [InlineData("(1,2,3)")]
    [InlineData("( 1, 2 , 3 )")]
    [InlineData("1,2,3,4")]
    public void String2Vector3_reads_plain_and_parenthesised_text(string text)
    {
        // The culture is fixed so that the machine's number format cannot affect parsing, and put
        // back in the finally block because it outlives this method on the thread.
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(new Vector3(1, 2, 3), A.String2Vector3(text)); }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void String2Vector3_refuses_a_half_parenthesis_and_too_few_pieces()
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Throws<FormatException>(() => A.String2Vector3("(1,2,3"));
            Assert.Throws<IndexOutOfRangeException>(() => A.String2Vector3("1,2"));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void GetFiles_by_extension_matches_case_and_searches_subfolders()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sub"));
        foreach (var f in new[] { "a.png", "a.PNG", "b.txt", "noext", Path.Combine("sub", "c.png") })
            File.WriteAllText(Path.Combine(_dir, f), "");
        // The listing order of a folder is not guaranteed, so the names are sorted before
        // comparing. c.png proves the search of subfolders, and the absence of a.PNG the match by
        // case.
        var found = IO.GetFiles(_dir, [".png"]).Select(f => Path.GetFileName(f)).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(["a.png", "c.png"], found);
        Assert.Equal(4, IO.GetFiles(_dir).Length);
    }

    [Fact]
    public void ReadFile_gives_empty_text_for_a_missing_and_an_empty_file_and_CrtFile_writes_no_byte_order_mark()
    {
        var path = Path.Combine(_dir, "x.txt");
        Assert.Equal("", IO.ReadFile(path));
        // A missing folder raises a different exception in .NET from a missing file, so both cases
        // are tried.
        Assert.Equal("", IO.ReadFile(Path.Combine(_dir, "no-folder", "x.txt")));
        IO.CrtFile(path, "");
        Assert.Equal("", IO.ReadFile(path));
        IO.CrtFile(path, "é");
        // These two bytes are é in UTF-8; a byte order mark would put three more in front.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void Zip_round_trips_a_folder()
    {
        var src = Path.Combine(_dir, "src");
        Directory.CreateDirectory(Path.Combine(src, "deep"));
        File.WriteAllText(Path.Combine(src, "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(src, "deep", "b.txt"), "beta");
        var zip = Path.Combine(_dir, "pack.zip");
        // The result has one item for each file; the folder "deep" adds none.
        Assert.Equal(2, ZipUtil.ZipDirectoryContents(zip, src).Length);
        var dest = Path.Combine(_dir, "dest");
        ZipUtil.Unzip(zip, dest);
        Assert.Equal("beta", File.ReadAllText(Path.Combine(dest, "deep", "b.txt")));

        var two = Path.Combine(_dir, "two.zip");
        ZipUtil.Zip(two, [Path.Combine(src, "a.txt"), Path.Combine(src, "deep", "b.txt")]);
        using var archive = ZipFile.OpenRead(two);
        // Zipping a list of files keeps only their names, so b.txt loses its folder, unlike when a
        // whole folder is zipped.
        Assert.Equal(["a.txt", "b.txt"], archive.Entries.Select(e => e.FullName).ToArray());
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("ok/../../escape.txt")]
    [InlineData("/tmp/absolute-escape.txt")]
    public void Unzip_refuses_an_entry_that_leaves_the_folder_and_writes_nothing(string entryName)
    {
        var zip = Path.Combine(_dir, "evil.zip");
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            // The good entry comes first, so an unzip that checked each entry only as it reached
            // it would already have written this one. The missing destination below shows that all
            // names are checked before anything is written.
            using (var w = new StreamWriter(archive.CreateEntry("fine.txt").Open())) w.Write("fine");
            using (var w = new StreamWriter(archive.CreateEntry(entryName).Open())) w.Write("bad");
        }
        // The extra level "inside" keeps the relative names within the test's own folder:
        // "../escape.txt" would land in "inside", where the last assertion looks.
        var dest = Path.Combine(_dir, "inside", "dest");
        Assert.Throws<InvalidDataException>(() => ZipUtil.Unzip(zip, dest));
        Assert.False(Directory.Exists(dest));
        Assert.False(File.Exists(Path.Combine(_dir, "inside", "escape.txt")));
    }

    [Fact]
    public void Screenshot_without_a_window_fails_clearly()
    {
        using var settings = StoredSettings.InMemory();
        var scene = new Scene(new EngineServices(settings));
        var e = Assert.Throws<InvalidOperationException>(() => A.Screenshot(scene, Path.Combine(_dir, "shots"), "one"));
        Assert.Contains("no window", e.Message, StringComparison.Ordinal);
        // The folder is made before the window is asked for, so it exists even though the call
        // failed.
        Assert.True(Directory.Exists(Path.Combine(_dir, "shots")));
    }
}
