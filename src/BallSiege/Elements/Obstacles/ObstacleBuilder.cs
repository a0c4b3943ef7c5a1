using System.Globalization;
using System.Numerics;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Game;

namespace BallSiege.Elements.Obstacles;

/// <summary>Builds a level's obstacles: the zone that takes balls, the blade, saw discs or hazard block of its type, and a warning post at each end.</summary>
public static class ObstacleBuilder
{
    /// <summary>Builds every obstacle of the level.</summary>
    public static void Build(LevelBuild b, IReadOnlyList<ObstacleData> obstacles)
    {
        for (int o = 0; o < obstacles.Count; o++) BuildObstacle(b.Scene, b.Palette, b.Level, obstacles[o], o, b.Parts.Main);
    }

    private static void BuildObstacle(Scene scene, Palette p, Transform level, ObstacleData data, int index, Main main)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Obstacle {index} type {data.Type}"), level);
        go.Transform.Position = new Vector3(data.X, 0f, data.Z);
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(data.Width, 1.4f, data.Depth);
        zone.Center = new Vector3(0f, 0.7f, 0f);
        var trigger = go.Add<ObstacleTrigger>();
        trigger.type = data.Type;
        trigger.main = main;
        // A swinging obstacle sways across the whole track, so the crowd has to time its way past.
        if (data.Swing) go.Add<BackAndForth>();
        WarningPosts(scene, p, go.Transform, data.Width);
        switch (data.Type)
        {
            case ObstacleTrigger.HorizontalCut:
                // A blade sweeping across at ball height between two housings.
                for (int s = -1; s <= 1; s += 2)
                    Look.Shape(scene.CreateObject("Housing", go.Transform), Primitives.Box(), p.Metal, new Vector3(s * (data.Width * 0.5f + 0.15f), 0.5f, 0f), new Vector3(0.3f, 1f, 0.5f));
                Look.Shape(scene.CreateObject("Blade", go.Transform), Primitives.Box(), p.Blade, new Vector3(0f, 0.5f, 0f), new Vector3(data.Width, 0.06f, data.Depth * 0.8f));
                break;
            case ObstacleTrigger.VerticalCut:
                // Upright saw discs rising from a slot in the track.
                Look.Shape(scene.CreateObject("Slot", go.Transform), Primitives.Box(), p.Metal, new Vector3(0f, 0.02f, 0f), new Vector3(data.Width, 0.06f, data.Depth * 0.5f));
                int discs = Math.Max(1, (int)MathF.Round(data.Width / 1.2f));
                for (int k = 0; k < discs; k++)
                {
                    float x = (k + 0.5f) * data.Width / discs - data.Width * 0.5f;
                    var disc = scene.CreateObject("Disc", go.Transform);
                    Look.Shape(disc, Primitives.Cylinder(), p.Blade, new Vector3(x, 0.45f, 0f), new Vector3(1.1f, 0.06f, 1.1f));
                    disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                }
                break;
            default:
                // A plain hazard: a low striped block.
                Look.Shape(scene.CreateObject("Block", go.Transform), Primitives.Box(), p.Hazard, new Vector3(0f, 0.2f, 0f), new Vector3(data.Width, 0.4f, data.Depth));
                int stripes = Math.Max(1, (int)(data.Width / 0.8f));
                for (int k = 0; k < stripes; k++)
                {
                    float x = (k + 0.5f) * data.Width / stripes - data.Width * 0.5f;
                    Look.Shape(scene.CreateObject("Stripe", go.Transform), Primitives.Box(), p.HazardStripe, new Vector3(x, 0.41f, 0f), new Vector3(0.3f, 0.02f, data.Depth * 1.01f));
                }
                break;
        }
    }

    // A striped post at each end of an obstacle, taller than the crowd, so the hazard reads from far down the track.
    private static void WarningPosts(Scene scene, Palette p, Transform obstacle, float width)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var post = scene.CreateObject("WarningPost", obstacle);
            post.Transform.LocalPosition = new Vector3(side * (width * 0.5f + 0.35f), 0f, 0f);
            Look.Shape(scene.CreateObject("Pole", post.Transform), Primitives.Box(), p.Metal, new Vector3(0f, 0.8f, 0f), new Vector3(0.14f, 1.6f, 0.14f));
            for (int band = 0; band < 3; band++)
                Look.Shape(scene.CreateObject("Band", post.Transform), Primitives.Box(), band % 2 == 0 ? p.Hazard : p.HazardStripe,
                    new Vector3(0f, 1.1f + band * 0.22f, 0f), new Vector3(0.3f, 0.2f, 0.3f));
            Look.Shape(scene.CreateObject("Lamp", post.Transform), Primitives.Sphere(), p.HazardStripe, new Vector3(0f, 1.85f, 0f), new Vector3(0.32f));
        }
    }
}
