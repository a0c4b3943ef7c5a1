namespace BallSiege.Rendering;

/// <summary>The window's views by command-line name: the final picture, or one of the textures the renderer's passes
/// leave bound.</summary>
public static class DebugViews
{
    /// <summary>The names, as <c>--view</c> takes them.</summary>
    public static readonly string[] Names = ["final", "depth-normals", "object-id"];

    /// <summary>The global texture a view shows, or null for the final picture.</summary>
    public static string? TextureOf(string view) => view switch
    {
        "depth-normals" => "_CameraDepthNormalsTexture",
        "object-id" => "_ObjectIdTex",
        "final" => null,
        _ => throw new ArgumentException($"unknown view '{view}' (views: {string.Join(", ", Names)})", nameof(view)),
    };
}
