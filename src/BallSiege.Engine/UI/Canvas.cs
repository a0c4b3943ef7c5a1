using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.UI;

/// <summary>Root of a UI tree, laid out at 1080 × 1920 reference units and scaled to fit the screen; the shorter
/// side fits and the longer one extends, so anchored elements stay at their edges at any window shape.</summary>
public sealed class Canvas : Component
{
    /// <summary>Reference width in canvas units.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>Reference height in canvas units.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>Draw order among canvases; higher draws later (on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Scene.Services.Screen;
            return MathF.Min(s.Width / ReferenceWidth, s.Height / ReferenceHeight);
        }
    }

    /// <summary>Canvas size in canvas units for the current screen (at least the reference size).</summary>
    public Vector2 Size
    {
        get
        {
            var s = Scene.Services.Screen;
            float f = ScaleFactor;
            return new Vector2(s.Width / f, s.Height / f);
        }
    }

    /// <summary>Canvas point (y up) to screen pixel (y down).</summary>
    public Vector2 ToScreen(Vector2 canvasPoint)
    {
        float f = ScaleFactor;
        return new Vector2(canvasPoint.X * f, Scene.Services.Screen.Height - canvasPoint.Y * f);
    }

    /// <summary>Screen pixel (y down) to canvas point (y up).</summary>
    public Vector2 FromScreen(Vector2 screenPoint)
    {
        float f = ScaleFactor;
        return new Vector2(screenPoint.X / f, (Scene.Services.Screen.Height - screenPoint.Y) / f);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Registry<Canvas>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Registry<Canvas>().Remove(this);
}
