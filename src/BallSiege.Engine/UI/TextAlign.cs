namespace BallSiege.Engine.UI;

/// <summary>Horizontal alignment of text within its rectangle (vertically it is centred).</summary>
public enum TextAlign
{
    /// <summary>Left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Right edge.</summary>
    Right,
}
