using System.Numerics;
using System.Text.Json.Nodes;
using BallSiege.Config;

namespace BallSiege.Elements;

/// <summary>What an element's reader checks its items against: the track's length, the leader's x range, the end
/// zone's z and half the track's width.</summary>
public sealed record TrackBounds(float Length, Vector2 ClampX, float EndZ, float HalfWidth)
{
    /// <summary>Half the track's width for a leader's x range: the farther reach and a margin beside it.</summary>
    public static float HalfWidthOf(Vector2 clampX) => MathF.Max(MathF.Abs(clampX.X), MathF.Abs(clampX.Y)) + 1.6f;

    /// <summary>The required "z" of an item on the run: from 5 (clear of the start) to 1 before the end zone.</summary>
    public float? ReadZ(ContentReader c, JsonObject item, string path) =>
        c.Number(item, path, "z", required: true, min: 5f, max: EndZ - 1f);
}
