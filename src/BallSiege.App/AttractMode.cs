using System.Numerics;
using BallSiege.Autoplay;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Game;

namespace BallSiege.App;

/// <summary>The window's attract mode: after <see cref="IdleSeconds"/> on the start screen without input, the game
/// plays itself over an in-memory copy of the stored progress, so the player's store never changes while it plays;
/// the player's first touch of the mouse, keys or a gamepad brings the start screen back as the player left it.</summary>
/// <remarks>The idle time counts only on the start screen and only in frames that run (never while the pause menu is
/// open), and starts again at every input and at each choice on the pause menu.</remarks>
internal sealed class AttractMode(GameLoop loop)
{
    /// <summary>Seconds of no input on the start screen before the game plays itself.</summary>
    public const double IdleSeconds = 30;

    private AutoPlayer? _player;
    private double _idle;

    /// <summary>True while the game plays itself.</summary>
    public bool Playing => _player is not null;

    /// <summary>Seconds the start screen has been left alone so far.</summary>
    public double Idle => _idle;

    /// <summary>Before each frame that runs: <paramref name="input"/> is true when the player touched a device (or
    /// chose on the pause menu) since the last call. Starts or ends the self-play, or plays its next frame.</summary>
    public void BeforeFrame(Scene scene, bool input)
    {
        if (_player is not null)
        {
            if (input) Stop();
            else _player.BeforeFrame(loop.Scene);
            return;
        }
        bool onStart = scene.Single<Main>()?.State == LevelState.Start;
        _idle = input || !onStart ? 0 : _idle + scene.Clock.RealDeltaTime;
        if (_idle < IdleSeconds) return;
        loop.PlayOnCopy();
        _player = new AutoPlayer();
        loop.Services.Toast.Show("Demo: touch to play");
        _player.BeforeFrame(loop.Scene);
    }

    // The player is back: what the demo held is let go, the input that ended it is nobody's, and the start screen is
    // built afresh over the player's own store.
    private void Stop()
    {
        _player = null;
        _idle = 0;
        var input = loop.Services.Input;
        input.Joystick.Override = null;
        input.ReplaceRaw(false, false, false, input.RawPointerPosition, false, Vector2.Zero);
        loop.BackToOwnStore();
    }
}
