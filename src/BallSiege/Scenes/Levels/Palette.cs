using BallSiege.Engine.Core;

namespace BallSiege.Scenes.Levels;

/// <summary>The colours of the world and of the canvas: the "palette" section of game.json, one entry per role.</summary>
public sealed class Palette
{
    /// <summary>Track surface.</summary>
    public Color Track { get; set; } = Color.FromHex("#D9DDE3");
    /// <summary>Track edge rails.</summary>
    public Color Rail { get; set; } = Color.FromHex("#9AA3AE");
    /// <summary>Water on both sides.</summary>
    public Color Water { get; set; } = Color.FromHex("#3BA7F0");
    /// <summary>Crowd balls.</summary>
    public Color Ball { get; set; } = Color.FromHex("#FF8A1F");
    /// <summary>The leader's body.</summary>
    public Color Leader { get; set; } = Color.FromHex("#FFFFFF");
    /// <summary>The leader's accents.</summary>
    public Color LeaderAccent { get; set; } = Color.FromHex("#2F80FF");
    /// <summary>Adding and multiplying gates (translucent).</summary>
    public Color GoodGate { get; set; } = Color.FromHex("#2F80FF").WithAlpha(0.5f);
    /// <summary>Subtracting and dividing gates (translucent).</summary>
    public Color BadGate { get; set; } = Color.FromHex("#FF3B3B").WithAlpha(0.5f);
    /// <summary>Gate posts.</summary>
    public Color GatePost { get; set; } = Color.FromHex("#F4F6F8");
    /// <summary>Blades.</summary>
    public Color Blade { get; set; } = Color.FromHex("#C9CED6");
    /// <summary>Dark metal: blade housings, the cannon.</summary>
    public Color Metal { get; set; } = Color.FromHex("#2B2F3A");
    /// <summary>Plain hazards.</summary>
    public Color Hazard { get; set; } = Color.FromHex("#FF3B3B");
    /// <summary>Hazard stripes.</summary>
    public Color HazardStripe { get; set; } = Color.FromHex("#FFD23F");
    /// <summary>Label pills.</summary>
    public Color Pill { get; set; } = Color.FromHex("#1B1F2A").WithAlpha(0.85f);
    /// <summary>Dark squares of the finish line.</summary>
    public Color FinishDark { get; set; } = Color.FromHex("#1B1F2A");
    /// <summary>The building's platform.</summary>
    public Color Platform { get; set; } = Color.FromHex("#B8BFC9");

    /// <summary>Dark text and panel shades of the canvas.</summary>
    public Color Ink { get; set; } = Color.FromHex("#1B1F2A");

    /// <summary>The start prompt and the next-level button.</summary>
    public Color Action { get; set; } = Color.FromHex("#FF8A1F");

    /// <summary>Price tags of the upgrade cards.</summary>
    public Color Price { get; set; } = Color.FromHex("#3CC46B");

    /// <summary>Coins.</summary>
    public Color Coin { get; set; } = Color.FromHex("#FFD23F");

    /// <summary>The rim of a coin.</summary>
    public Color CoinRim { get; set; } = Color.FromHex("#C99A00");

    /// <summary>Text of the store's notice.</summary>
    public Color Notice { get; set; } = Color.FromHex("#FFE08A");

    /// <summary>The splash of a ball falling into water.</summary>
    public Color Splash { get; set; } = Color.FromHex("#9ED8FF");
}
