using System.Globalization;
using System.Numerics;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Game;

namespace BallSiege.Elements.Gates;

/// <summary>Builds a level's gate pairs: two gate panels with their labels between three posts.</summary>
public static class GateBuilder
{
    /// <summary>Builds every gate pair of the level.</summary>
    public static void Build(LevelBuild b, IReadOnlyList<GatePairData> gates)
    {
        for (int g = 0; g < gates.Count; g++) BuildGatePair(b.Scene, b.Palette, b.Level, gates[g], b.Track.HalfWidth, g, b.Parts.Main);
    }

    private static void BuildGatePair(Scene scene, Palette p, Transform level, GatePairData pair, float half, int index, Main main)
    {
        var holder = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"GatePair {index}"), level);
        holder.Add<GateParent>();
        holder.Transform.Position = new Vector3(0f, 0f, pair.Z);
        var left = BuildGate(scene, p, holder.Transform, pair.Left, -half * 0.5f, half, main);
        var right = BuildGate(scene, p, holder.Transform, pair.Right, half * 0.5f, half, main);
        left.otherSide = right.GameObject.Get<BoxCollider>();
        right.otherSide = left.GameObject.Get<BoxCollider>();
        // A post in the middle and at both edges frames the pair.
        for (int k = -1; k <= 1; k++)
        {
            var post = scene.CreateObject("Post", holder.Transform);
            Look.Shape(post, Primitives.Box(), p.GatePost, new Vector3(k * half, 1.5f, 0f), new Vector3(0.25f, 3f, 0.25f));
        }
    }

    private static Gate BuildGate(Scene scene, Palette p, Transform holder, GateData data, float x, float half, Main main)
    {
        var go = scene.CreateObject(data.Status ? "GateGood" : "GateBad", holder);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(half - 0.1f, 3f, 0.6f);
        zone.Center = new Vector3(0f, 1.5f, 0f);
        var panel = scene.CreateObject("Panel", go.Transform);
        var color = data.Status ? p.GoodGate : p.BadGate;
        var r = panel.Add<MeshRenderer>();
        r.Mesh = Primitives.Box();
        r.Material = Primitives.Transparent(color);
        panel.Transform.LocalPosition = new Vector3(0f, 1.45f, 0f);
        panel.Transform.LocalScale = new Vector3(half - 0.25f, 2.7f, 0.1f);
        var label = scene.CreateObject("Label", go.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1.45f, -0.1f);
        var text = label.Add<Text3D>();
        text.Text = GateRules.Label(data.Value, data.Status, data.Multiplier);
        // As large as the panel allows: short labels ("X2") stand tall, long ones fill its width or height.
        text.WorldSize = 1.5f;
        text.Stacked = true; // "+10" over "balls": two short lines stand taller than one long one
        text.MaxWorldWidth = (half - 0.25f) * 0.92f;
        text.MaxWorldHeight = 2.3f;
        text.Color = Color.White;
        var gate = go.Add<Gate>();
        gate.value = data.Value;
        gate.status = data.Status;
        gate.multiplier = data.Multiplier;
        gate.parent = holder;
        gate.text = text;
        gate.main = main;
        return gate;
    }
}
