using BallSiege.Engine.Core;

namespace BallSiege.Engine.UI;

/// <summary>A text label at its object's world position, drawn projected on screen (never when behind the camera).</summary>
public sealed class Text3D : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>Glyph height in world units at the label's distance, at the object's scale 1 (the glyphs follow the
    /// object's world scale).</summary>
    public float WorldSize { get; set; } = 1f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Pill colour behind the text (alpha 0 for none).</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Draws a dark outline around the glyphs (labels over bright scenery stay readable).</summary>
    public bool Outline { get; set; } = true;

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Registry<Text3D>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Registry<Text3D>().Remove(this);
}
