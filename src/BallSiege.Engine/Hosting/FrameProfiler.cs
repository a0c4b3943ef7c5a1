using System.Diagnostics;

namespace BallSiege.Engine.Hosting;

/// <summary>Times each phase of every frame on one <see cref="Stopwatch"/> timestamp sequence and counts the bytes the
/// frame allocated on the main thread; keeps the frame times of the last <see cref="HistoryLength"/> frames.</summary>
/// <remarks>A frame is <see cref="BeginFrame"/>, a <see cref="Mark"/> at the end of each phase, <see cref="EndFrame"/>.
/// Each mark charges the time since the previous mark to its phase, and the frame time is the span from the begin to
/// the last mark, so the phases add up to the frame exactly. Nothing is allocated per frame.</remarks>
public sealed class FrameProfiler
{
    /// <summary>Frames kept for the graph: about four seconds at 60 frames per second.</summary>
    public const int HistoryLength = 240;

    /// <summary>The number of phases.</summary>
    public const int PhaseCount = (int)ProfilePhase.Present + 1;

    private readonly long[] _current = new long[PhaseCount];
    private readonly long[] _last = new long[PhaseCount];
    private readonly float[] _history = new float[HistoryLength];
    private long _frameStart;
    private long _mark;
    private long _bytesStart;

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Frames completed.</summary>
    public long Frames { get; private set; }

    /// <summary>Stopwatch ticks of the last completed frame.</summary>
    public long LastFrameTicks { get; private set; }

    /// <summary>Bytes allocated on the main thread during the last completed frame.</summary>
    public long LastBytes { get; private set; }

    /// <summary>Raised after each completed frame (for the per-frame file).</summary>
    public event Action<FrameProfiler>? FrameEnded;

    /// <summary>Milliseconds of the last completed frame.</summary>
    public double LastFrameMilliseconds => LastFrameTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Stopwatch ticks that <paramref name="phase"/> took in the last completed frame.</summary>
    public long PhaseTicks(ProfilePhase phase) => _last[(int)phase];

    /// <summary>Milliseconds that <paramref name="phase"/> took in the last completed frame.</summary>
    public double PhaseMilliseconds(ProfilePhase phase) => _last[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Frame time in milliseconds <paramref name="ago"/> frames back (0 is the last); 0 before any frame.</summary>
    public float HistoryMilliseconds(int ago)
    {
        if (ago < 0 || ago >= HistoryLength || ago >= Frames) return 0f;
        return _history[(int)((Frames - 1 - ago) % HistoryLength)];
    }

    /// <summary>Starts a frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(_current);
        InFrame = true;
        _bytesStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends <paramref name="phase"/>: the time since the previous mark (or the begin) is charged to it.</summary>
    public void Mark(ProfilePhase phase)
    {
        if (!InFrame) return;
        long now = Stopwatch.GetTimestamp();
        _current[(int)phase] += now - _mark;
        _mark = now;
    }

    /// <summary>Ends the frame at its last mark.</summary>
    public void EndFrame()
    {
        if (!InFrame) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesStart;
        InFrame = false;
        Array.Copy(_current, _last, PhaseCount);
        LastFrameTicks = _mark - _frameStart;
        LastBytes = bytes;
        _history[(int)(Frames % HistoryLength)] = (float)LastFrameMilliseconds;
        Frames++;
        FrameEnded?.Invoke(this);
    }
}
