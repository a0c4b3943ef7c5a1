using BallSiege.Engine.Core;

namespace BallSiege.Engine.UI;

/// <summary>A text label at its object's world position, drawn projected on screen (never when behind the camera).</summary>
public sealed class Text3D : Component
{
    private string _text = "";
    private string[]? _words;

    /// <summary>The text shown.</summary>
    public string Text
    {
        get => _text;
        set
        {
            if (value == _text) return;
            _text = value;
            _words = null;
        }
    }

    /// <summary>Each word on a line of its own, centred ("+10 balls" as "+10" over "balls"), so a long label on a
    /// narrow panel can be drawn larger. The text itself is unchanged.</summary>
    public bool Stacked { get; set; }

    /// <summary>When above 0, the tallest the text may be in world units (all its lines).</summary>
    public float MaxWorldHeight { get; set; }

    /// <summary>The lines drawn: the words when <see cref="Stacked"/>, else the text; split once per text.</summary>
    public string[] Lines => _words ??= Stacked
        ? _text.Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: > 0 } w ? w : [_text]
        : [_text];

    /// <summary>Glyph height in world units at the label's distance, at the object's scale 1 (the glyphs follow the
    /// object's world scale).</summary>
    public float WorldSize { get; set; } = 1f;

    /// <summary>When above 0, the glyph height as a share of the screen height whatever the label's distance (a count
    /// that must stay readable as the camera pulls back); <see cref="WorldSize"/> is then not used.</summary>
    public float ScreenShare { get; set; }

    /// <summary>When above 0, the widest the text may be in world units: a long text shrinks below
    /// <see cref="WorldSize"/> to fit (a label on a panel), a short one keeps its full size.</summary>
    public float MaxWorldWidth { get; set; }

    /// <summary>Drawn over everything rather than hidden by nearer geometry: for a prompt the player must always see.</summary>
    public bool OnTop { get; set; }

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
