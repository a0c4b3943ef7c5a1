using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BallSiege.Engine.Rendering;

/// <summary>Where a frame's GPU time goes, for the render benchmark: when on, each mark waits until every command so
/// far has run and adds the time since the last mark to its label. Off (the default) a mark costs one test.</summary>
/// <remarks>The waits change what they measure a little (the GPU no longer overlaps the CPU), so the sum is above an
/// untimed frame; the shares are what it is for. Window thread only.</remarks>
internal static class PassTimer
{
    private static Dictionary<string, double>? _totals;
    private static long _last;

    /// <summary>True while marks are counted.</summary>
    public static bool On => _totals is not null;

    /// <summary>Starts counting, from zero.</summary>
    public static void Begin()
    {
        _totals = new Dictionary<string, double>(StringComparer.Ordinal);
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Stops counting and gives the milliseconds counted under each label, in the order first marked.</summary>
    public static Dictionary<string, double> End()
    {
        var totals = _totals ?? new Dictionary<string, double>();
        _totals = null;
        return totals;
    }

    /// <summary>Waits for the commands so far, without counting them (the start of what a later mark measures).</summary>
    public static void Restart()
    {
        if (_totals is null) return;
        Sync();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since the last mark, once the commands given so far have run, to <paramref name="label"/>.</summary>
    public static void Mark(string label)
    {
        if (_totals is null) return;
        Sync();
        long now = Stopwatch.GetTimestamp();
        CollectionsMarshal.GetValueRefOrAddDefault(_totals, label, out _) += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    private static void Sync()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
    }
}
