using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering;

/// <summary>How a mesh is shaded: a shader by name, a colour multiplied with the vertex colours, and a render queue.</summary>
public sealed class Material
{
    /// <summary>Queue at and above which materials are drawn as transparent, back to front.</summary>
    public const int TransparentQueue = 3000;

    /// <summary>A material with a shader name and colour.</summary>
    public Material(string name, Color color, string shader = "lit", int renderQueue = 2000)
    {
        Name = name;
        Color = color;
        Shader = shader;
        RenderQueue = renderQueue;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Shader name, a file in Content/shaders without extension.</summary>
    public string Shader { get; set; }

    /// <summary>Colour multiplied with vertex colours.</summary>
    public Color Color { get; set; }

    /// <summary>Render queue: 2000 opaque, 3000 transparent.</summary>
    public int RenderQueue { get; set; }

    /// <summary>True when drawn in the transparent pass.</summary>
    public bool IsTransparent => RenderQueue >= TransparentQueue;
}
