namespace BallSiege.Engine.Timing;

/// <summary>Game time and real time, advanced by the host once per frame.</summary>
/// <remarks>Nothing reads the wall clock: hosts pass the frame's real duration in, so headless runs are exact.</remarks>
public sealed class Clock
{
    /// <summary>Longest game-time step of one frame, in seconds; a long stall does not explode the simulation.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private double _time;

    /// <summary>Game seconds since start (scaled by <see cref="TimeScale"/>).</summary>
    public float Time => (float)_time;

    /// <summary>Game seconds since start at full precision; waits compare against this.</summary>
    /// <remarks>Summed in double: a float sum of 1/60 s frames is 1.2 µs short after two seconds and 0.7 ms off
    /// after a minute, enough to push a wait a frame late.</remarks>
    public double TimeAsDouble => _time;

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, not scaled.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>Fixed physics step in game seconds.</summary>
    public float PhysicsStep { get; set; } = 0.02f;

    /// <summary>Frames per second that the window host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Speed of game time relative to real time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames completed.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Advances both clocks by one frame of <paramref name="realSeconds"/>.</summary>
    public void Advance(float realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        RealDeltaTime = realSeconds;
        RealTime += realSeconds;
        DeltaTime = MathF.Min(realSeconds, MaxDeltaTime) * TimeScale;
        _time += DeltaTime;
        FrameCount++;
    }
}
