using System.Numerics;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.UI;

namespace BallSiege.Scenes;

/// <summary>Small helpers that make UI elements in canvas units (1080 × 1920 reference, y up).</summary>
internal static class UiFactory
{
    /// <summary>An element anchored at one point of its parent.</summary>
    public static RectTransform Rect(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position,
        Vector2 size, Vector2? pivot = null)
    {
        var go = scene.CreateObject(name, parent);
        var rt = go.Add<RectTransform>();
        rt.SetAnchor(anchor);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An element that fills its parent, less <paramref name="inset"/> on each side.</summary>
    public static RectTransform Stretch(Scene scene, string name, Transform parent, float inset = 0)
    {
        var go = scene.CreateObject(name, parent);
        var rt = go.Add<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>Adds a text label.</summary>
    public static UiText Text(RectTransform rt, string text, float fontSize, Color color, bool outline = true,
        TextAlign align = TextAlign.Center)
    {
        var t = rt.GameObject.Add<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Outline = outline;
        t.Align = align;
        return t;
    }

    /// <summary>Adds a filled, rounded rectangle.</summary>
    public static UiImage Image(RectTransform rt, Color color, float roundness = 0, Color? border = null, float borderWidth = 0)
    {
        var i = rt.GameObject.Add<UiImage>();
        i.Color = color;
        i.Roundness = roundness;
        i.Border = border ?? Color.Clear;
        i.BorderWidth = borderWidth;
        return i;
    }

    /// <summary>Adds a coin: a disc in the palette's coin colour with a darker rim.</summary>
    public static UiImage Coin(RectTransform rt, Palette palette)
    {
        var i = Image(rt, palette.Coin, 1, palette.CoinRim, rt.SizeDelta.X * 0.1f);
        i.Circle = true;
        return i;
    }

    /// <summary>Adds a button bound to <paramref name="onClick"/>.</summary>
    public static Button Button(RectTransform rt, Action onClick)
    {
        var b = rt.GameObject.Add<Button>();
        b.OnClick = onClick;
        b.ClickSound = Game.GameSounds.Button;
        return b;
    }
}
