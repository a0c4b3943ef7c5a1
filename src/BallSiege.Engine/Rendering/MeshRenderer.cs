namespace BallSiege.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled and <see cref="Visible"/>.</summary>
public class MeshRenderer : Core.Component
{
    /// <summary>The mesh.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material (shared between renderers that draw together).</summary>
    public Material? Material { get; set; }

    /// <summary>Shown or hidden without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The flat colour this renderer shows in an object-id pass (a program with the "objectId" uniform), or
    /// null to show its mesh's own vertex colours there. Carried by the renderer's own draw, so renderers sharing a mesh
    /// can show different colours.</summary>
    public Core.Color? IdColor { get; set; }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Registry<MeshRenderer>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Registry<MeshRenderer>().Remove(this);
}
