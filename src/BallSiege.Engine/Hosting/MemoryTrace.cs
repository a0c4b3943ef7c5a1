using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BallSiege.Engine.Hosting;

/// <summary>With the environment variable <c>BALLSIEGE_MEMORY_TRACE</c> set, the window host writes a line to the
/// error stream at each scene change: seconds since start, the resident memory, the .NET heap and what the GC keeps
/// committed, the native heap in use and held (Linux), and the meshes uploaded.</summary>
/// <remarks>For finding what grows over a long session; off unless asked for.</remarks>
internal static partial class MemoryTrace
{
    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("BALLSIEGE_MEMORY_TRACE"));
    private static readonly long Started = Stopwatch.GetTimestamp();

    /// <summary>Writes the line when the trace is on.</summary>
    public static void Note(string what, int meshes)
    {
        if (!On) return;
        const double Mb = 1 << 20;
        var gc = GC.GetGCMemoryInfo();
        string native = "";
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var info = MallInfo2();
                native = $" native_used={info.Uordblks / Mb:F1} native_held={(info.Arena + info.Hblkhd) / Mb:F1}";
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library without mallinfo2 (older glibc, musl): the native heap is left out.
            }
        }
        Console.Error.WriteLine(
            $"memory: {Stopwatch.GetElapsedTime(Started).TotalSeconds:F0} s {what} resident={Environment.WorkingSet / Mb:F1} " +
            $"heap={GC.GetTotalMemory(false) / Mb:F1} committed={gc.TotalCommittedBytes / Mb:F1}{native} meshes={meshes}");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    /// <summary>Gives the C heap's unused pages back to the system (glibc on Linux; nothing elsewhere).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl): it manages its pages itself.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();
}
