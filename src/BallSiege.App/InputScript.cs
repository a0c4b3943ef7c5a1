using BallSiege.Engine.Core;

namespace BallSiege.App;

/// <summary>Timed input read from a script file, one action a line (placeholder until the command line lands).</summary>
internal sealed class InputScript
{
    /// <summary>Reads and checks a script; a bad line is refused with its line number.</summary>
    public static InputScript Parse(string path) { _ = path; return new InputScript(); }

    /// <summary>Applies every action whose time (game seconds) has come, before the next frame runs.</summary>
    public void ApplyDue(float gameTime, Scene scene) { _ = (gameTime, scene); }
}
