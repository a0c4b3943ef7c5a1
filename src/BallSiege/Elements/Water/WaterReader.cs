using System.Text.Json.Nodes;
using BallSiege.Config;

namespace BallSiege.Elements.Water;

/// <summary>Reads a level's "water": areas beside the track, never on it.</summary>
public static class WaterReader
{
    /// <summary>Most water areas a level has.</summary>
    public const int MaxAreas = 20;

    /// <summary>The level's water areas; faults go to the reader.</summary>
    public static List<WaterData> Read(ContentReader c, JsonObject obj, TrackBounds bounds)
    {
        var water = new List<WaterData>();
        var waterArray = c.Array(obj, "$", "water", required: false, max: MaxAreas);
        foreach (var (p, w) in c.Entries(waterArray, "$.water"))
        {
            c.Fields(w, p, "x", "z", "width", "depth");
            var x = c.Number(w, p, "x", required: true, min: -200f, max: 200f);
            var z = c.Number(w, p, "z", required: true, min: -200f, max: bounds.Length + 600f);
            var width = c.Number(w, p, "width", required: true, min: 1f, max: 400f);
            var depth = c.Number(w, p, "depth", required: true, min: 1f, max: bounds.Length + 800f);
            if (x is not { } xx || z is not { } zz || width is not { } ww || depth is not { } dd) continue;
            // The track itself stays dry: water beside it starts at its edge.
            if (MathF.Abs(xx) < ww * 0.5f + bounds.HalfWidth - 0.01f && zz + dd * 0.5f > 0f && zz - dd * 0.5f < bounds.EndZ)
                c.Fail(p, "the water area covers the track");
            else water.Add(new WaterData(xx, zz, ww, dd));
        }

        return water;
    }
}
