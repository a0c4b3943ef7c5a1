using System.Globalization;
using System.Numerics;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;

namespace BallSiege.Elements.Water;

/// <summary>Builds a level's water beside the track: planes tagged "Water" with a slab under the surface that whatever falls in passes through.</summary>
public static class WaterBuilder
{
    /// <summary>Builds every water area of the level.</summary>
    public static void Build(LevelBuild b, IReadOnlyList<WaterData> water)
    {
        for (int w = 0; w < water.Count; w++) BuildWater(b.Scene, b.Palette, b.Level, water[w], w);
    }

    private static void BuildWater(Scene scene, Palette p, Transform level, WaterData data, int index)
    {
        var water = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Water {index}"), level);
        water.Tag = "Water";
        Look.Water(Look.Shape(water, Primitives.Plane(), p.Water, new Vector3(data.X, -0.4f, data.Z), new Vector3(data.Width, 1f, data.Depth)), p.Water);
        // A slab just under the surface: whatever falls in passes through it once.
        var zone = water.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(1f, 1.2f, 1f);
        zone.Center = new Vector3(0f, -0.6f, 0f);
    }
}
