using System.Text.Json.Nodes;
using BallSiege.Config;

namespace BallSiege.Elements.Obstacles;

/// <summary>Reads a level's "obstacles": zones of a type across the track; a swinging one must stay on the track at both ends of its sway.</summary>
public static class ObstacleReader
{
    /// <summary>The level's obstacles; faults go to the reader.</summary>
    public static List<ObstacleData> Read(ContentReader c, JsonObject obj, TrackBounds bounds)
    {
        var obstacles = new List<ObstacleData>();
        var obstacleArray = c.Array(obj, "$", "obstacles", required: false, max: ContentReader.MaxObstacles);
        foreach (var (p, o) in c.Entries(obstacleArray, "$.obstacles"))
        {
            c.Fields(o, p, "z", "x", "width", "depth", "type", "swing");
            var z = bounds.ReadZ(c, o, p);
            var x = c.Number(o, p, "x", required: false, min: -bounds.HalfWidth, max: bounds.HalfWidth) ?? 0f;
            var width = c.Number(o, p, "width", required: false, min: 0.2f, max: 2 * bounds.HalfWidth) ?? 2 * bounds.HalfWidth;
            var depth = c.Number(o, p, "depth", required: false, min: 0.2f, max: 20f) ?? 0.6f;
            var type = c.Int(o, p, "type", required: true, min: 0, max: 2);
            bool swing = c.Bool(o, p, "swing", required: false) ?? false;
            // The swing carries the obstacle's centre to either side: it must stay on the track at both ends.
            if (swing && width > 2 * (bounds.HalfWidth - BackAndForth.Reach))
                c.Fail(p + ".width", $"a swinging obstacle sways to x ±{ContentReader.Fmt(BackAndForth.Reach)}, so it is at most {ContentReader.Fmt(MathF.Round(2 * (bounds.HalfWidth - BackAndForth.Reach), 2))} wide on this track, not {ContentReader.Fmt(width)}");
            if (z is { } zz && type is { } tt) obstacles.Add(new ObstacleData(zz, x, width, depth, tt, swing));
        }

        return obstacles;
    }
}
