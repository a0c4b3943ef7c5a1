using System.Globalization;
using System.Text;

namespace BallSiege.Engine.Hosting;

/// <summary>Writes one CSV row per frame of a <see cref="FrameProfiler"/>: the frame number, the frame time and each
/// phase in milliseconds, and the bytes the frame allocated.</summary>
/// <remarks>Rows are formatted into a reused buffer after the frame has ended, so the file neither allocates per frame
/// nor shows up in the figures it writes.</remarks>
public sealed class ProfileCsvWriter : IDisposable
{
    /// <summary>The first line of the file.</summary>
    public const string Header = "frame,frame_ms,input_ms,physics_ms,components_ms,routines_ms,tweens_ms,load_ms,render_ms,present_ms,alloc_bytes";

    private readonly FrameProfiler _profiler;
    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[256];
    private readonly Action<FrameProfiler> _onFrame;
    private bool _disposed;

    /// <summary>Creates <paramref name="path"/> (replacing it) and writes a row after every frame of
    /// <paramref name="profiler"/> until disposed.</summary>
    public ProfileCsvWriter(FrameProfiler profiler, string path)
    {
        _profiler = profiler;
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(full, append: false, new UTF8Encoding(false), 1 << 16) { NewLine = "\n" };
        _writer.WriteLine(Header);
        _onFrame = Write;
        profiler.FrameEnded += _onFrame;
    }

    private void Write(FrameProfiler p)
    {
        var span = _line.AsSpan();
        int n = 0;
        (p.Frames - 1).TryFormat(span, out int w, default, CultureInfo.InvariantCulture);
        n += w;
        n += Number(span[n..], p.LastFrameMilliseconds);
        for (int i = 0; i < FrameProfiler.PhaseCount; i++) n += Number(span[n..], p.PhaseMilliseconds((ProfilePhase)i));
        span[n++] = ',';
        p.LastBytes.TryFormat(span[n..], out w, default, CultureInfo.InvariantCulture);
        n += w;
        span[n++] = '\n';
        _writer.Write(_line, 0, n);
    }

    private static int Number(Span<char> span, double ms)
    {
        span[0] = ',';
        ms.TryFormat(span[1..], out int w, "0.####", CultureInfo.InvariantCulture);
        return w + 1;
    }

    /// <summary>Stops writing and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _profiler.FrameEnded -= _onFrame;
        _writer.Dispose();
    }
}
