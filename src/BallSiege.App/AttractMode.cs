using BallSiege.Autoplay;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Game;

namespace BallSiege.App;

/// <summary>The window's attract mode: after <see cref="IdleSeconds"/> on the start screen without input, the game
/// plays itself; the player's first touch of the mouse, keys or a gamepad gives control back at once.</summary>
internal sealed class AttractMode(WindowHost host)
{
    /// <summary>Seconds of no input on the start screen before the game plays itself.</summary>
    public const double IdleSeconds = 30;

    private AutoPlayer? _player;

    /// <summary>True while the game plays itself.</summary>
    public bool Playing => _player is not null;

    /// <summary>Before each frame: starts or ends the self-play and lets the player play.</summary>
    public void BeforeFrame(float gameTime, Scene scene)
    {
        _ = gameTime;
        if (_player is null)
        {
            if (host.IdleSeconds < IdleSeconds || scene.Single<Main>()?.State != LevelState.Start) return;
            _player = new AutoPlayer();
            host.Services.Toast.Show("Demo: touch to play");
        }
        else if (host.IdleSeconds < IdleSeconds)
        {
            // The player is back: what the demo held is let go, and the devices drive the pointer from now on.
            scene.Input.SetPointer(false, scene.Input.RawPointerPosition);
            _player = null;
            return;
        }
        _player.BeforeFrame(scene);
    }
}
