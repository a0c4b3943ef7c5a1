namespace BallSiege.Editor;

/// <summary>The kinds of things the level editor places and changes. <see cref="Track"/> is the track's length and
/// end zone; <see cref="Slingshot"/>, <see cref="Cannon"/> and <see cref="Building"/> are their z; each of these four
/// is one element of every level.</summary>
public enum ElementKind
{
    /// <summary>A pair of gates across the track ("gates").</summary>
    GatePair,
    /// <summary>An obstacle zone ("obstacles").</summary>
    Obstacle,
    /// <summary>A brick wall across the track ("walls").</summary>
    Wall,
    /// <summary>A water area beside the track ("water").</summary>
    Water,
    /// <summary>A bomb lying on the track ("bombs").</summary>
    Bomb,
    /// <summary>The slingshot's z ("slingshot").</summary>
    Slingshot,
    /// <summary>The cannon's z ("cannon").</summary>
    Cannon,
    /// <summary>The track's length and end zone ("length", "end", "clampX").</summary>
    Track,
    /// <summary>The building's z ("building").</summary>
    Building,
}
