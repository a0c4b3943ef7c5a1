using System.Globalization;
using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;
using BallSiege.Engine.UI;

namespace BallSiege.Runner;

/// <summary>The count above the crowd: shows the registry's count whenever it changes and pops from 0.9 to 1 when a
/// ball joins.</summary>
public sealed class CrowdLabel : Component
{
    /// <summary>The registry whose count is shown.</summary>
    public ActiveBalls registry = null!;

    /// <summary>The label.</summary>
    public Text3D text = null!;

    // Counts are shown often during a run; the texts of the usual counts are made once.
    private static readonly string[] CountTexts = MakeCountTexts(1024);

    private Action<int, bool> _changed = null!;

    protected override void OnCreate()
    {
        _changed = Changed;
        // Listening from creation on: the crowd is spawned before the label is first shown.
        registry.CountChanged += _changed;
        Show(registry.GetCount());
    }

    protected override void OnDestroy() => registry.CountChanged -= _changed;

    private void Changed(int count, bool added)
    {
        Show(count);
        if (!added) return;
        var t = text.Transform;
        t.LocalScale = new System.Numerics.Vector3(0.9f);
        Scene.Tweens.Scale(t, 1f, 0.25f).SetEase(Ease.OutBack);
    }

    private void Show(int n) =>
        text.Text = n >= 0 && n < CountTexts.Length ? CountTexts[n] : n.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeCountTexts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
