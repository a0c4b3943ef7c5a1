using System.Numerics;
using System.Text.Json.Nodes;
using BallSiege.Config;

namespace BallSiege.Elements;

/// <summary>What an element's reader checks its items against: the track's length, the leader's x range, the end
/// zone's z and half the track's width.</summary>
public sealed record TrackBounds(float Length, Vector2 ClampX, float EndZ, float HalfWidth)
{
    /// <summary>The required "z" of an item on the run: from 5 (clear of the start) to 1 before the end zone.</summary>
    public float? ReadZ(ContentReader c, JsonObject item, string path) =>
        c.Number(item, path, "z", required: true, min: 5f, max: EndZ - 1f);
}
