using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Input;
using BallSiege.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Transform = BallSiege.Engine.Core.Transform;

namespace BallSiege.Engine.UI;

/// <summary>Draws everything in front of the world: Text3D labels, canvases by sort order (each in hierarchy order,
/// only elements whose object is active in the hierarchy), then the on-screen joystick. Window thread only.</summary>
internal sealed class UiRenderer : IDisposable
{
    private const int CornerSegments = 12;
    private readonly UiFont _font;
    private readonly List<Canvas> _canvases = new();

    /// <summary>A UI renderer drawing text with the font at <paramref name="fontPath"/>.</summary>
    public UiRenderer(string fontPath) => _font = new UiFont(fontPath);

    /// <summary>The font.</summary>
    public UiFont Font => _font;

    /// <summary>Draws the labels, canvases and joystick of <paramref name="scene"/> over the world.</summary>
    public void Draw(Scene scene, in ViewState view)
    {
        DrawLabels(scene, view);
        SortCanvases(scene);
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            DrawTree(canvas.Transform, canvas.ScaleFactor, scene.Services.Screen.Height);
        }
        DrawJoystick(scene.Input.Joystick);
    }

    private void SortCanvases(Scene scene)
    {
        _canvases.Clear();
        var list = scene.Registry<Canvas>();
        for (int i = 0; i < list.Count; i++)
        {
            // Insertion keeps registration order among equal sort orders.
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > list[i].SortOrder) at--;
            _canvases.Insert(at, list[i]);
        }
    }

    private void DrawTree(Transform t, float scale, int screenHeight)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.Get<RectTransform>();
        if (rt is not null)
        {
            var r = rt.CanvasRect;
            var rect = new Rectangle(r.X * scale, screenHeight - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);
            var image = go.Get<UiImage>();
            if (image is { Enabled: true }) DrawImage(image, rect, scale);
            var text = go.Get<UiText>();
            if (text is { Enabled: true }) DrawText(text, rect, scale);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], scale, screenHeight);
    }

    private static void DrawImage(UiImage image, Rectangle rect, float scale)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (image.Shadow.A > 0)
        {
            var s = rect with { Y = rect.Y + image.ShadowOffset * scale };
            Shape(s, image.Roundness, image.Circle, SceneRenderer.ToRl(image.Shadow));
        }
        float bw = image.BorderWidth * scale;
        if (image.Border.A > 0 && bw > 0)
        {
            Shape(rect, image.Roundness, image.Circle, SceneRenderer.ToRl(image.Border));
            var inner = new Rectangle(rect.X + bw, rect.Y + bw, rect.Width - 2 * bw, rect.Height - 2 * bw);
            if (inner.Width <= 0 || inner.Height <= 0) return;
            // Keep the inner corner radius concentric with the outer one.
            float outerRadius = image.Roundness * MathF.Min(rect.Width, rect.Height) * 0.5f;
            float innerRound = Math.Clamp((outerRadius - bw) * 2f / MathF.Min(inner.Width, inner.Height), 0f, 1f);
            Shape(inner, innerRound, image.Circle, SceneRenderer.ToRl(image.Color));
        }
        else Shape(rect, image.Roundness, image.Circle, SceneRenderer.ToRl(image.Color));
    }

    private static void Shape(Rectangle rect, float roundness, bool circle, RlColor color)
    {
        if (color.A == 0) return;
        if (circle)
        {
            var c = rect.Center;
            float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
            if (MathF.Abs(rx - ry) < 0.5f) Raylib.DrawCircleV(c, rx, color);
            else Raylib.DrawEllipse((int)c.X, (int)c.Y, rx, ry, color);
        }
        else if (roundness > 0) Raylib.DrawRectangleRounded(rect, Math.Clamp(roundness, 0f, 1f), CornerSegments, color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    private void DrawText(UiText text, Rectangle rect, float scale)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0) return;
        float size = text.FontSize * scale;
        if (size < 1f) return;
        var measured = _font.Measure(text.Text, size);
        var reach = text.Outline ? UiFont.OutlineReach(size) : Vector2.Zero;
        if (text.ShrinkToFit)
        {
            float fit = 1f;
            float w = measured.X + 2 * reach.X, h = measured.Y + reach.X + reach.Y;
            if (w > rect.Width && w > 0) fit = MathF.Min(fit, rect.Width / w);
            if (h > rect.Height && h > 0) fit = MathF.Min(fit, rect.Height / h);
            if (fit < 1f)
            {
                size *= fit;
                measured = _font.Measure(text.Text, size);
                reach = text.Outline ? UiFont.OutlineReach(size) : Vector2.Zero;
            }
        }
        float x = text.Align switch
        {
            TextAlign.Left => rect.X + reach.X,
            TextAlign.Right => rect.X + rect.Width - measured.X - reach.X,
            _ => rect.X + (rect.Width - measured.X) * 0.5f,
        };
        float y = rect.Y + (rect.Height - measured.Y) * 0.5f;
        var color = SceneRenderer.ToRl(text.Color);
        if (text.Outline)
        {
            var outline = SceneRenderer.ToRl(text.OutlineColor.WithAlpha(text.OutlineColor.A * text.Color.A));
            _font.DrawOutlined(text.Text, new Vector2(x, y), size, color, outline);
        }
        else _font.Draw(text.Text, new Vector2(x, y), size, color);
    }

    private void DrawLabels(Scene scene, in ViewState view)
    {
        var labels = scene.Registry<Text3D>();
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text)) continue;
            if (!view.Project(label.Transform.Position, out var screen, out float depth)) continue;
            // The label grows and shrinks with its object, so scale tweens (a count's pop, a popup shrinking away) show.
            float size = label.WorldSize * MathF.Abs(label.Transform.LossyScale.Y) * view.PixelsPerUnit(depth);
            if (size < 4f) continue;
            var measured = _font.Measure(label.Text, size);
            var topLeft = screen - measured * 0.5f;
            if (label.Background.A > 0)
            {
                var pad = new Vector2(size * 0.45f, size * 0.12f);
                var pill = new Rectangle(topLeft - pad, measured + pad * 2);
                Raylib.DrawRectangleRounded(pill, 1f, CornerSegments, SceneRenderer.ToRl(label.Background));
            }
            var color = SceneRenderer.ToRl(label.Color);
            if (label.Outline && label.Background.A <= 0)
                _font.DrawOutlined(label.Text, topLeft, size, color, new RlColor(27, 31, 42, (int)(230 * label.Color.A)));
            else _font.Draw(label.Text, topLeft, size, color);
        }
    }

    // Small and see-through: a faint disc with a thin rim and a knob that lets the crowd show through it.
    private static void DrawJoystick(Joystick stick)
    {
        if (!stick.Active) return;
        float r = stick.Radius;
        Raylib.DrawCircleV(stick.Base, r * 1.1f, new RlColor(27, 31, 42, 28));
        Raylib.DrawRing(stick.Base, r * 1.04f, r * 1.1f, 0, 360, 48, new RlColor(255, 255, 255, 110));
        Raylib.DrawCircleV(stick.Knob, r * 0.42f, new RlColor(255, 255, 255, 215));
        Raylib.DrawRing(stick.Knob, r * 0.38f, r * 0.42f, 0, 360, 32, new RlColor(255, 255, 255, 190));
    }

    /// <inheritdoc />
    public void Dispose() => _font.Dispose();
}
