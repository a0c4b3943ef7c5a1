using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Game;

namespace BallSiege.Elements.Walls;

/// <summary>Pays one money unit, with a coin flying from the object, the first time the object meets water.</summary>
public sealed class BrickTrigger : Component
{
    private bool isTriggered;

    /// <summary>The money balance that pays.</summary>
    [Wired] public MoneySystem money = null!;

    /// <summary>The game manager, which gives the money unit.</summary>
    [Wired] public Main main = null!;

    /// <summary>True once the payment has been made.</summary>
    public bool IsTriggered => isTriggered;

    protected override void OnFirstFrame() => isTriggered = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Water") || isTriggered) return;
        money.ChangeCoinInstanceWorld(main.GetMoneyValue(), Transform.Position);
        isTriggered = true;
    }
}
