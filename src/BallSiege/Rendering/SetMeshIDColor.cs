using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;

namespace BallSiege.Rendering;

/// <summary>Gives every active renderer of the scene its own solid id colour (<see cref="MeshRenderer.IdColor"/>), so
/// that the object-id texture tells objects apart, even objects that share a mesh; renderers that become active later
/// get theirs on the next frame. The meshes themselves are left as they are, so the picture does not change.</summary>
/// <remarks>The colours come from a counter spread over the 24 bits of a colour (a multiplication by an odd number
/// modulo 2^24, which repeats no colour and never gives black), not from the scene's random source: the game plays
/// the same with or without this component.</remarks>
public sealed class SetMeshIDColor : Component
{
    /// <summary>The skinned renderers found when last enabled.</summary>
    public SkinnedMeshRenderer[] renderers = [];

    /// <summary>The other mesh renderers (the mesh filters) found when last enabled.</summary>
    public MeshRenderer[] mfs = [];

    private int _next;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        renderers = Scene.FindObjectsOfType<SkinnedMeshRenderer>().ToArray();
        foreach (var r in renderers) r.IdColor = NextColor();
        var all = Scene.FindObjectsOfType<MeshRenderer>();
        all.RemoveAll(static r => r is SkinnedMeshRenderer);
        mfs = all.ToArray();
        foreach (var mf in mfs) mf.IdColor = NextColor();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var active = Scene.Registry<MeshRenderer>();
        for (int i = 0; i < active.Count; i++)
            if (active[i].IdColor is null) active[i].IdColor = NextColor();
    }

    /// <summary>The id colour of the <paramref name="n"/>-th renderer coloured (from 1): distinct for every n below
    /// 2^24, never black.</summary>
    public static Color IdColorOf(int n)
    {
        uint bits = unchecked((uint)n * 0x9E3779B1u) & 0xFFFFFFu;
        return new Color((bits >> 16) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f, 1f);
    }

    private Color NextColor() => IdColorOf(++_next);
}
