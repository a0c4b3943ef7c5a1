using System.Globalization;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;

namespace BallSiege.Launchers;

/// <summary>The cannon: takes the crowd's balls at the end of the run and, once readied, fires them at the building.</summary>
/// <remarks>The balls are handed over while the component may still be disabled; <see cref="AddBalls"/>,
/// <see cref="GetCount"/> and <see cref="StartShooter"/> work in either state.</remarks>
public sealed class Shooter : Component
{
    /// <summary>The balls loaded, in the order they were added (the order they are fired).</summary>
    public List<Transform> shooterBalls = new();

    /// <summary>The muzzle: loaded balls are parented to it.</summary>
    public Transform? shootingPosition;

    /// <summary>The aim point.</summary>
    public Transform? targetPos;

    /// <summary>Impulse per unit of distance between the muzzle and the aim point.</summary>
    public float forceMultiplier;

    /// <summary>Range of the aim point's world x.</summary>
    public System.Numerics.Vector2 clampX;

    /// <summary>Range of the aim point's world y.</summary>
    public System.Numerics.Vector2 clampY;

    /// <summary>Pulsed at each shot.</summary>
    public Transform? deformer;

    /// <summary>The launcher controller.</summary>
    public ShooterController? shooterController;

    /// <summary>Played at each shot.</summary>
    public ParticleEffect? fire;

    /// <summary>The number of balls left in the cannon.</summary>
    public Text3D? text;

    /// <summary>Objects that pop into view when the cannon is readied.</summary>
    public List<GameObject> popups = new();

    /// <summary>The latest cannon, set when enabled, for callers outside the game scene.</summary>
    public static Shooter Instance { get; private set; } = null!;

    /// <summary>Test switch: a press readies the cannon without <see cref="StartShooter"/>.</summary>
    public bool test;

    private bool _startShooter;

    /// <summary>True once the cannon is ready and takes input.</summary>
    public bool IsReady => _startShooter;

    protected override void OnEnable() => Instance = this;

    /// <summary>Loads a ball: it becomes a child of the muzzle, keeping its world position.</summary>
    public void AddBalls(Transform value)
    {
        if (shootingPosition is not null) value.SetParent(shootingPosition, true);
        shooterBalls.Add(value);
    }

    /// <summary>The number of balls loaded.</summary>
    public int GetCount() => shooterBalls.Count;

    /// <summary>Readies the cannon: the label shows the load and the popups pop into view.</summary>
    public void StartShooter()
    {
        _startShooter = true;
        if (text is not null) text.Text = GetCount().ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < popups.Count; i++)
        {
            var p = popups[i];
            if (p.ActiveInHierarchy) continue;
            p.SetActive(true);
            var scale = p.Transform.LocalScale;
            p.Transform.LocalScale = new System.Numerics.Vector3(0.8f);
            Scene.Tweens.Scale(p.Transform, scale, 0.25f).SetEase(Ease.OutElastic);
        }
    }
}
