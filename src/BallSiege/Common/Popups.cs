using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Tweening;

namespace BallSiege.Common;

/// <summary>The launchers' pop-in of their popups when they are readied.</summary>
public static class Popups
{
    /// <summary>Shows every popup of <paramref name="popups"/> that is not shown yet: from 0.8 to its own scale in
    /// 0.25 s with an elastic overshoot. A popup already shown is left as it is.</summary>
    public static void PopIn(Scene scene, List<GameObject> popups)
    {
        for (int i = 0; i < popups.Count; i++)
        {
            var p = popups[i];
            if (p.ActiveInHierarchy) continue;
            p.SetActive(true);
            var scale = p.Transform.LocalScale;
            p.Transform.LocalScale = new Vector3(0.8f);
            scene.Tweens.Scale(p.Transform, scale, 0.25f).SetEase(Ease.OutElastic);
        }
    }
}
