using BallSiege.Engine.Core;

namespace BallSiege.Config;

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
    /// <summary>Wall bricks.</summary>
    public Color Brick { get; set; } = Color.FromHex("#C8553D");
    /// <summary>The darker bricks that break up a wall.</summary>
    public Color BrickDark { get; set; } = Color.FromHex("#B04A35");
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

    /// <summary>A bomb's body.</summary>
    public Color Bomb { get; set; } = Color.FromHex("#23262E");

    /// <summary>A bomb's fuse.</summary>
    public Color Fuse { get; set; } = Color.FromHex("#6B4A2B");

    /// <summary>The glowing tip of a bomb's fuse.</summary>
    public Color FuseTip { get; set; } = Color.FromHex("#FF4A1C");

    /// <summary>The pouch's leather, outside.</summary>
    public Color Leather { get; set; } = Color.FromHex("#8A5A34");

    /// <summary>The pouch's leather, inside, and the sling's pad.</summary>
    public Color LeatherInside { get; set; } = Color.FromHex("#5E3C22");

    /// <summary>The slingshot's frame and the pouch's stand.</summary>
    public Color Wood { get; set; } = Color.FromHex("#B77B45");

    /// <summary>The sling's band.</summary>
    public Color SlingBand { get; set; } = Color.FromHex("#D2452F");

    /// <summary>A bomb's burst.</summary>
    public Color Blast { get; set; } = Color.FromHex("#FF8A1F");

    /// <summary>The puff of smoke after a bomb goes off.</summary>
    public Color Smoke { get; set; } = Color.FromHex("#8C8F96");

    /// <summary>The dots that show a held bomb's flight.</summary>
    public Color AimDot { get; set; } = Color.FromHex("#FFFFFF");

    /// <summary>Danger: a wall's number while the crowd cannot break it, and the fail panel's accent.</summary>
    public Color Danger { get; set; } = Color.FromHex("#FF3B3B");
}
