using System.Globalization;
using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;

namespace BallSiege.Runner;

/// <summary>The crowd registry: the balls now in the crowd, in the order they joined, with the label that counts
/// them, and the switch that halts and resumes the whole crowd.</summary>
public sealed class ActiveBalls : Component
{
    /// <summary>The balls now in the crowd.</summary>
    public List<Transform> activeBalls = new();

    private bool _stop = false;
    private bool isMoving = false;
    private int currentIndex = 0;

    /// <summary>The single registry.</summary>
    public static ActiveBalls Instance { get; private set; } = null!;

    /// <summary>Shows the number of balls in the crowd.</summary>
    public Text3D? balltxt;

    /// <summary>Not read by the crowd; kept with the scene's tuned values.</summary>
    public float forwardSpeed;

    protected override void OnCreate()
    {
        Instance = this;
        _ = (_stop, isMoving, currentIndex);
    }

    /// <summary>The number of balls in the crowd.</summary>
    public int GetCount() => activeBalls.Count;

    /// <summary>A ball joins: the label shows the new count and pops from 0.9 to 1.</summary>
    public void AddBall(Transform value)
    {
        activeBalls.Add(value);
        if (balltxt is null) return;
        ShowCount();
        var t = balltxt.Transform;
        t.LocalScale = new System.Numerics.Vector3(0.9f);
        Scene.Tweens.Scale(t, 1f, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>A listed ball leaves: the label shows the new count (no pop). An unlisted ball changes nothing.</summary>
    public void RemoveBall(Transform value)
    {
        if (!activeBalls.Remove(value)) return;
        if (balltxt is not null) ShowCount();
    }

    /// <summary>Halts the follower of every listed ball.</summary>
    public void Stop()
    {
        for (int i = 0; i < activeBalls.Count; i++) activeBalls[i].GameObject.Get<Follow>()?.Stop();
    }

    /// <summary>Lets the follower of every listed ball move again.</summary>
    public void Continue()
    {
        for (int i = 0; i < activeBalls.Count; i++) activeBalls[i].GameObject.Get<Follow>()?.Continue();
    }

    // Counts are shown often during a run; the texts of the usual counts are made once.
    private static readonly string[] CountTexts = MakeCountTexts(1024);

    private void ShowCount()
    {
        int n = GetCount();
        balltxt!.Text = n >= 0 && n < CountTexts.Length ? CountTexts[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeCountTexts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
