namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>How a draw of culled renderers shades them: the shader tag it needs, the sorting and an optional override
/// material that replaces every renderer's own.</summary>
public struct DrawingSettings
{
    /// <summary>Drawing of renderers whose shader has <paramref name="tag"/>, ordered by <paramref name="sorting"/>.</summary>
    public DrawingSettings(ShaderTagId tag, SortingCriteria sorting)
    {
        ShaderTagId = tag;
        SortingCriteria = sorting;
        OverrideMaterial = null;
        OverrideMaterialPassIndex = 0;
    }

    /// <summary>The tag a renderer's shader must have.</summary>
    public ShaderTagId ShaderTagId;

    /// <summary>The order of the draw.</summary>
    public SortingCriteria SortingCriteria;

    /// <summary>When set, every renderer is drawn with this material (its mesh's vertex colours still come through).</summary>
    public Material? OverrideMaterial;

    /// <summary>The pass of the override material (our shaders have one pass, 0).</summary>
    public int OverrideMaterialPassIndex;
}
