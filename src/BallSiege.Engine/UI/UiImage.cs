using BallSiege.Engine.Core;

namespace BallSiege.Engine.UI;

/// <summary>A filled (optionally rounded) rectangle on the canvas, or a circle when <see cref="Circle"/> is set, or a
/// five-pointed star when <see cref="Star"/> is.</summary>
public sealed class UiImage : Component
{
    /// <summary>Fill colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Corner roundness, 0 square to 1 fully round ends.</summary>
    public float Roundness { get; set; }

    /// <summary>Draw as an ellipse filling the rectangle.</summary>
    public bool Circle { get; set; }

    /// <summary>Draw as a five-pointed star, point up, as large as fits the rectangle.</summary>
    public bool Star { get; set; }

    /// <summary>Optional outline colour (alpha 0 for none).</summary>
    public Color Border { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units.</summary>
    public float BorderWidth { get; set; }

    /// <summary>Colour of a soft drop shadow under the shape (alpha 0 for none), so cards lift off the scene.</summary>
    public Color Shadow { get; set; } = Color.Clear;

    /// <summary>How far the shadow falls below the shape, in canvas units.</summary>
    public float ShadowOffset { get; set; } = 12f;
}
