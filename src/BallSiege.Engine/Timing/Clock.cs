namespace BallSiege.Engine.Timing;

/// <summary>Game time and real time, advanced by the host once per frame.</summary>
/// <remarks>Nothing reads the wall clock: hosts pass the frame's real duration in, so headless runs are exact.</remarks>
public sealed class Clock
{
    /// <summary>Longest game-time step of one frame, in seconds; a long stall does not explode the simulation.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>Game seconds since start (scaled by <see cref="TimeScale"/>).</summary>
    public float Time { get; private set; }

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
        Time += DeltaTime;
        FrameCount++;
    }
}
