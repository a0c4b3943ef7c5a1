using BallSiege.Engine.Core;

namespace BallSiege.Engine.Hosting;

/// <summary>Plays a <see cref="ReplayRecording"/> back through the input path: before each frame it replaces the raw
/// input the host gathered with the recorded frame's and gives the frame its recorded duration.</summary>
/// <remarks>Hand it to <see cref="GameLoop.Replay"/> on a loop built over services made with the recording's seed and
/// stored progress and set to its screen size (<see cref="Prepare"/>).</remarks>
public sealed class ReplayPlayer
{
    private int _next;

    /// <summary>A player at the first frame of <paramref name="recording"/>.</summary>
    public ReplayPlayer(ReplayRecording recording) => Recording = recording;

    /// <summary>What is played.</summary>
    public ReplayRecording Recording { get; }

    /// <summary>Frames played so far.</summary>
    public int Played => _next;

    /// <summary>True once every recorded frame was played.</summary>
    public bool Finished => _next >= Recording.Frames.Count;

    /// <summary>Puts the recorded start into <paramref name="services"/> before the first scene is built: the screen
    /// size and the stored progress (the store is emptied first).</summary>
    public void Prepare(EngineServices services)
    {
        services.Screen = Recording.Screen;
        var settings = services.Settings;
        settings.DeleteAll();
        foreach (var (key, value) in Recording.Store)
        {
            if (value.GetValueKind() == System.Text.Json.JsonValueKind.Number) settings.SetInt(key, value.GetValue<int>());
            else settings.SetString(key, value.GetValue<string>());
        }
    }

    /// <summary>Replaces the next frame's raw input and screen size with the recorded ones and does what the host did
    /// before it (a scene load, sound off or on, a switch of store); returns its duration.</summary>
    public float Apply(GameLoop loop)
    {
        if (Finished) throw new InvalidOperationException("the replay has no frames left");
        var frame = Recording.Frames[_next++];
        var services = loop.Services;
        services.Screen = frame.Screen;
        for (int i = 0; i < frame.Mutes; i++) loop.ToggleMute();
        if (frame.Store is { } copy)
        {
            if (copy) loop.PlayOnCopy();
            else loop.BackToOwnStore();
        }
        if (frame.Load is { } load) loop.Scene.LoadScene(load);
        var input = services.Input;
        input.ReplaceRaw(frame.Down, frame.Up, frame.Held, frame.Position, frame.DevicePress, frame.DeviceStick,
            frame.DeviceDown, frame.DeviceUp);
        if (frame.Keys is { } keys)
            foreach (var key in keys) input.PressKey(key);
        input.Joystick.Override = frame.Stick;
        return frame.Dt;
    }
}
