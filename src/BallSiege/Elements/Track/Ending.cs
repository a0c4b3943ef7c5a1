using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Game;

namespace BallSiege.Elements.Track;

/// <summary>The zone at the end of the track: the leader entering it ends the running phase.</summary>
public sealed class Ending : Component
{
    /// <summary>The end position handed to the game manager.</summary>
    public Transform? endingPos;

    /// <summary>The game manager.</summary>
    [Wired] public Main main = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        main.End(endingPos);
    }
}
