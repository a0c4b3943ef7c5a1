namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>Colour formats of render textures.</summary>
public enum RenderTextureFormat
{
    /// <summary>Four 8-bit channels; ids and packed depth-normals round-trip exactly (no sRGB conversion).</summary>
    ARGB32,

    /// <summary>The camera target's format (four 8-bit channels here).</summary>
    Default,
}
