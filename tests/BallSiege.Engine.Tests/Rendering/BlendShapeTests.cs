/*
 * Checks how SkinnedMeshRenderer turns blend shape weights into a deformed mesh. The tests set
 * weights by shape index, ask BlendedMesh for the result and compare its vertices with offsets
 * worked out by hand. They also pin down when that result is recomputed, that renderers do not
 * share it, and how Mesh accepts or refuses a shape.
 */
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Tests.Rendering;

public sealed class BlendShapeTests
{
    // Two vertices; shape 0 moves the first up by 2, shape 1 moves both along x by 1.
    private static Mesh TwoShapes()
    {
        // The triangle uses vertex 0 twice and has no area, which is enough here because only
        // vertex positions are compared.
        var mesh = new Mesh("pair", [new Vector3(1, 0, 0), new Vector3(-1, 0, 0)], [Vector3.UnitY, Vector3.UnitY], [0, 1, 0]);
        mesh.AddBlendShape("up", [new Vector3(0, 2, 0), Vector3.Zero]);
        mesh.AddBlendShape("side", [Vector3.UnitX, Vector3.UnitX]);
        return mesh;
    }

    private static SkinnedMeshRenderer Renderer(Scene scene, Mesh mesh)
    {
        var r = scene.CreateObject("Skinned").Add<SkinnedMeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    /// <summary>
    /// A weight is a percentage held to 0..100, and each shape adds its offset times that share.
    /// Weight 50 on "up" gives 0.5 × 2 = 1 in y; 100 on both gives x = 1 + 1 and y = 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(50f, 0f, 1f, 1f)]
    [InlineData(100f, 0f, 1f, 2f)]
    [InlineData(150f, 0f, 1f, 2f)] // weights stop at 100
    [InlineData(-20f, 0f, 1f, 0f)]
    [InlineData(100f, 100f, 2f, 2f)] // shapes add up
    [InlineData(0f, 50f, 1.5f, 0f)]
    public void Weights_move_the_vertices_by_their_share_of_each_shape(float up, float side, float x, float y)
    {
        var scene = new Scene(new EngineServices(StoredSettings.InMemory()));
        var r = Renderer(scene, TwoShapes());
        r.SetBlendShapeWeight(0, up);
        r.SetBlendShapeWeight(1, side);
        var v = r.BlendedMesh()!.Vertices;
        Assert.Equal(new Vector3(x, y, 0), v[0]);
        // The second vertex is moved by "side" alone, by the same amount as the first: at weight
        // 50, x is 1.5 for the first and -0.5 for this one.
        Assert.Equal(new Vector3(-1 + (x - 1), 0, 0), v[1]);
        // The source mesh is never deformed.
        Assert.Equal(new Vector3(1, 0, 0), r.Mesh!.Vertices[0]);
    }

    [Fact]
    public void Blended_mesh_is_refreshed_only_when_a_weight_or_the_source_changed()
    {
        var scene = new Scene(new EngineServices(StoredSettings.InMemory()));
        var r = Renderer(scene, TwoShapes());
        r.SetBlendShapeWeight(0, 100);
        var blended = r.BlendedMesh()!;
        int version = blended.Version;
        // Setting the weight it already has must not count as a change: the same mesh comes back
        // with the same version.
        r.SetBlendShapeWeight(0, 100);
        Assert.Same(blended, r.BlendedMesh());
        Assert.Equal(version, blended.Version);
        r.SetBlendShapeWeight(0, 0);
        Assert.Equal(Vector3.UnitX, r.BlendedMesh()!.Vertices[0]);
        // Read through the reference taken earlier: the refresh rewrites the existing blended mesh
        // and raises a new version instead of leaving the old one stale.
        Assert.NotEqual(version, blended.Version);
        // Back to 100 after the source's rest vertex moved: the new rest pose is deformed.
        r.SetBlendShapeWeight(0, 100);
        r.Mesh!.Vertices[0] = new Vector3(3, 0, 0);
        r.Mesh.MarkChanged();
        Assert.Equal(new Vector3(3, 2, 0), r.BlendedMesh()!.Vertices[0]);
    }

    [Fact]
    public void Copies_deform_on_their_own_and_a_mesh_without_shapes_is_drawn_as_it_is()
    {
        var scene = new Scene(new EngineServices(StoredSettings.InMemory()));
        var template = Renderer(scene, TwoShapes());
        template.SetBlendShapeWeight(0, 100);
        // Blending before the copy is made means the template already has a deformed mesh, which
        // the copy must not end up sharing.
        _ = template.BlendedMesh();
        var copy = scene.Instantiate(template.GameObject).Get<SkinnedMeshRenderer>()!;
        Assert.Equal(100f, copy.GetBlendShapeWeight(0));
        copy.SetBlendShapeWeight(0, 0);
        Assert.Equal(100f, template.GetBlendShapeWeight(0));
        Assert.NotSame(template.BlendedMesh(), copy.BlendedMesh());
        Assert.Equal(new Vector3(1, 2, 0), template.BlendedMesh()!.Vertices[0]);
        Assert.Equal(new Vector3(1, 0, 0), copy.BlendedMesh()!.Vertices[0]);

        var plain = Renderer(scene, new Mesh("plain", [Vector3.Zero], [Vector3.UnitY], [0, 0, 0]));
        // The mesh has no shape 0, yet setting its weight is accepted, and the source mesh itself
        // is returned, not a copy.
        plain.SetBlendShapeWeight(0, 100);
        Assert.Same(plain.Mesh, plain.BlendedMesh());
    }

    [Fact]
    public void A_shape_must_give_one_offset_per_vertex()
    {
        var mesh = new Mesh("pair", [Vector3.Zero, Vector3.One], [Vector3.UnitY, Vector3.UnitY], [0, 1, 0]);
        // One offset for two vertices is refused before anything is stored: the name stays unknown
        // (-1), and the next valid shape still gets index 0.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("short", [Vector3.One]));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("short"));
        Assert.Equal(0, mesh.AddBlendShape("ok", [Vector3.One, Vector3.One]));
        Assert.Equal(0, mesh.GetBlendShapeIndex("ok"));
    }
}
