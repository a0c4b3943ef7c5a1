using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;

namespace BallSiege.Elements;

/// <summary>The look shared by the elements' builders: a shape in a colour, the round ball, water, a burst.</summary>
public static class Look
{
    private static readonly Dictionary<Color, Material> WaterMaterials = new();
    private static readonly Lock WaterLock = new();

    /// <summary>Water planes share one material of the water shader (shimmer and a pale rim along their edges).</summary>
    public static MeshRenderer Water(MeshRenderer r, Color color)
    {
        lock (WaterLock)
        {
            if (!WaterMaterials.TryGetValue(color, out var m))
            {
                m = new Material("water", color, "water", 2000);
                WaterMaterials[color] = m;
            }
            r.Material = m;
        }
        return r;
    }

    /// <summary>A uniformly scaled sphere drawn exactly round (the ball shader casts rays into the low-poly mesh).</summary>
    public static MeshRenderer RoundBall(MeshRenderer r, Color color)
    {
        r.Material = Primitives.Ball(color);
        return r;
    }

    /// <summary>Gives <paramref name="go"/> a mesh renderer of <paramref name="mesh"/> in <paramref name="color"/> (lit, or
    /// transparent when the colour is), placed and scaled locally.</summary>
    public static MeshRenderer Shape(GameObject go, Mesh mesh, Color color, Vector3 localPosition, Vector3 localScale)
    {
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        var r = go.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = color.A < 1f ? Primitives.Transparent(color) : Primitives.Lit(color);
        return r;
    }

    /// <summary>A one-shot burst of <paramref name="count"/> particles on <paramref name="go"/>, fading out.</summary>
    public static ParticleEffect Burst(GameObject go, Color color, int count, float speed, float lifetime, float size)
    {
        var e = go.Add<ParticleEffect>();
        e.Count = count;
        e.Speed = speed;
        e.Lifetime = lifetime;
        e.Size = size;
        e.StartColor = color;
        e.EndColor = color.WithAlpha(0f);
        return e;
    }
}
