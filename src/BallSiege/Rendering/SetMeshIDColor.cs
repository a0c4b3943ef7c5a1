using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;

namespace BallSiege.Rendering;

/// <summary>Gives every mesh of the scene's active renderers one random solid vertex colour, so that the object-id
/// texture tells meshes apart. It changes the shared meshes themselves: every object that uses a mesh shows its
/// colour, and the last colour drawn for a mesh wins.</summary>
public sealed class SetMeshIDColor : Component
{
    /// <summary>The skinned renderers found when last enabled.</summary>
    public SkinnedMeshRenderer[] renderers = [];

    /// <summary>The other mesh renderers (the mesh filters) found when last enabled.</summary>
    public MeshRenderer[] mfs = [];

    /// <inheritdoc />
    protected override void OnEnable()
    {
        renderers = Scene.FindObjectsOfType<SkinnedMeshRenderer>().ToArray();
        foreach (var r in renderers) Paint(r.Mesh);
        var all = Scene.FindObjectsOfType<MeshRenderer>();
        all.RemoveAll(static r => r is SkinnedMeshRenderer);
        mfs = all.ToArray();
        foreach (var mf in mfs) Paint(mf.Mesh);
    }

    private void Paint(Mesh? mesh)
    {
        var random = Scene.Random;
        float r = random.Range(0f, 1f), g = random.Range(0f, 1f), b = random.Range(0f, 1f);
        if (mesh is null) return;
        var colors = mesh.Colors;
        var c = new Color(r, g, b, 1f);
        for (int i = 0; i < colors.Length; i++) colors[i] = c;
        mesh.MarkChanged();
    }
}
