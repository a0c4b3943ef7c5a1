using BallSiege.Engine.Core;

namespace BallSiege.Engine.UI;

/// <summary>A text label on the canvas, drawn inside its <see cref="RectTransform"/>.</summary>
public sealed class UiText : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 60f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Horizontal alignment.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draws a soft dark outline behind the glyphs for readability over the scene.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>Colour of the outline (its alpha is multiplied with the text's).</summary>
    public Color OutlineColor { get; set; } = Color.FromHex("#1B1F2A");

    /// <summary>When true (the default) text wider or taller than its rectangle is drawn smaller so it fits.</summary>
    public bool ShrinkToFit { get; set; } = true;
}
