using BallSiege.Engine.Core;

namespace BallSiege.Scenes;

/// <summary>The colours of the running world.</summary>
public static class Palette
{
    /// <summary>Track surface.</summary>
    public static readonly Color Track = Color.FromHex("#D9DDE3");
    /// <summary>Track edge rails.</summary>
    public static readonly Color Rail = Color.FromHex("#9AA3AE");
    /// <summary>Water on both sides.</summary>
    public static readonly Color Water = Color.FromHex("#3BA7F0");
    /// <summary>Crowd balls.</summary>
    public static readonly Color Ball = Color.FromHex("#FF8A1F");
    /// <summary>The leader's body.</summary>
    public static readonly Color Leader = Color.FromHex("#FFFFFF");
    /// <summary>The leader's accents.</summary>
    public static readonly Color LeaderAccent = Color.FromHex("#2F80FF");
    /// <summary>Adding and multiplying gates (translucent).</summary>
    public static readonly Color GoodGate = Color.FromHex("#2F80FF").WithAlpha(0.5f);
    /// <summary>Subtracting and dividing gates (translucent).</summary>
    public static readonly Color BadGate = Color.FromHex("#FF3B3B").WithAlpha(0.5f);
    /// <summary>Gate posts.</summary>
    public static readonly Color GatePost = Color.FromHex("#F4F6F8");
    /// <summary>Blades.</summary>
    public static readonly Color Blade = Color.FromHex("#C9CED6");
    /// <summary>Dark metal: blade housings, the cannon.</summary>
    public static readonly Color Metal = Color.FromHex("#2B2F3A");
    /// <summary>Plain hazards.</summary>
    public static readonly Color Hazard = Color.FromHex("#FF3B3B");
    /// <summary>Hazard stripes.</summary>
    public static readonly Color HazardStripe = Color.FromHex("#FFD23F");
    /// <summary>Label pills.</summary>
    public static readonly Color Pill = Color.FromHex("#1B1F2A").WithAlpha(0.85f);
    /// <summary>Finish line squares.</summary>
    public static readonly Color FinishDark = Color.FromHex("#1B1F2A");
    /// <summary>Wall bricks.</summary>
    public static readonly Color Brick = Color.FromHex("#C8553D");
    /// <summary>The darker bricks that break up a wall.</summary>
    public static readonly Color BrickDark = Color.FromHex("#B04A35");
    /// <summary>The building's platform.</summary>
    public static readonly Color Platform = Color.FromHex("#B8BFC9");
}
