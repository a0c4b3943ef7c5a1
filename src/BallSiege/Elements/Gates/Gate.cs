using BallSiege.Common;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;
using BallSiege.Game;

namespace BallSiege.Elements.Gates;

/// <summary>A gate that adds, subtracts, multiplies or divides the crowd when the leader passes through it. Gates
/// stand in pairs; passing one switches its partner off and the pair sinks out of sight.</summary>
public sealed class Gate : Component
{
    /// <summary>World y the pair's holder sinks to.</summary>
    public const float SunkY = -7.5f;

    /// <summary>A count of balls, or a factor.</summary>
    public float value;

    /// <summary>True: adds (or multiplies); false: removes (or divides).</summary>
    public bool status;

    /// <summary>True: <see cref="value"/> is a factor; false: a count.</summary>
    public bool multiplier;

    /// <summary>The pair's holder.</summary>
    public Transform parent = null!;

    /// <summary>The partner gate's trigger zone; may be absent.</summary>
    public BoxCollider? otherSide;

    /// <summary>The gate's label.</summary>
    public Text3D? text;

    /// <summary>Design-time edit step: a counting gate draws its number (10 to 29); the label follows the value.</summary>
    protected override void OnEdited()
    {
        if (!multiplier) value = Scene.Random.Range(10, 30);
        if (text is not null) text.Text = GateRules.Label(value, status, multiplier);
    }

    /// <summary>The game manager, which adds balls to the crowd or takes them from it.</summary>
    [Wired] public Main main = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var (spawn, number) = GateRules.Effect(value, status, multiplier, main.activeBalls.GetCount());
        if (spawn) main.SpawnBall(number);
        else main.DeSpawnBall(number);
        Scene.Audio.Play(GameSounds.GatePassed, 1f, status ? 1f : GameSounds.BadGatePitch);
        Scene.Tweens.MoveAxis(parent, 1, SunkY, 0.5f).SetEase(Ease.InBack);
        if (otherSide is not null) otherSide.Enabled = false;
        var own = GameObject.Get<BoxCollider>();
        if (own is not null) own.Enabled = false;
    }
}
