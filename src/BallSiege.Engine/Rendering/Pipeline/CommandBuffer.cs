using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>A list of rendering commands recorded by a pass and run by <see cref="RenderContext.ExecuteCommandBuffer"/>.
/// Take one from <see cref="CommandBufferPool"/>, return it there; recording into a reused buffer allocates nothing.</summary>
public sealed class CommandBuffer
{
    internal enum Kind
    {
        GetTemporaryRT, ReleaseTemporaryRT, SetGlobalTexture, SetGlobalFloat, SetGlobalVector, SetGlobalMatrix, Blit, SetRenderTarget,
        ClearRenderTarget, BeginSample, EndSample,
    }

    internal struct Command
    {
        public Kind Kind;
        public int Id;
        public RenderTargetIdentifier Source, Destination;
        public RenderTextureDescriptor Descriptor;
        public FilterMode Filter;
        public Material? Material;
        public int Pass;
        public Vector4 Vector;
        public Matrix4x4 Matrix;
        public string? Name;
        public ClearFlag Clear;
    }

    private readonly List<Command> _commands = new();

    /// <summary>The buffer's name, shown in the frame's profiling.</summary>
    public string Name { get; set; } = "";

    internal List<Command> Commands => _commands;

    /// <summary>Number of recorded commands.</summary>
    public int Count => _commands.Count;

    /// <summary>Drops every recorded command.</summary>
    public void Clear() => _commands.Clear();

    /// <summary>Requests a temporary render texture under <paramref name="id"/> until it is released or the camera ends.</summary>
    public void GetTemporaryRT(int id, RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Point) =>
        _commands.Add(new Command { Kind = Kind.GetTemporaryRT, Id = id, Descriptor = descriptor, Filter = filter });

    /// <summary>Releases the temporary render texture under <paramref name="id"/>.</summary>
    public void ReleaseTemporaryRT(int id) => _commands.Add(new Command { Kind = Kind.ReleaseTemporaryRT, Id = id });

    /// <summary>Binds <paramref name="texture"/> as the global shader texture <paramref name="name"/>.</summary>
    public void SetGlobalTexture(string name, RenderTargetIdentifier texture) => SetGlobalTexture(Shader.PropertyToID(name), texture);

    /// <summary>Binds <paramref name="texture"/> as the global shader texture <paramref name="id"/>.</summary>
    public void SetGlobalTexture(int id, RenderTargetIdentifier texture) =>
        _commands.Add(new Command { Kind = Kind.SetGlobalTexture, Id = id, Source = texture });

    /// <summary>Sets the global float <paramref name="id"/>.</summary>
    public void SetGlobalFloat(int id, float value) =>
        _commands.Add(new Command { Kind = Kind.SetGlobalFloat, Id = id, Vector = new Vector4(value, 0, 0, 0) });

    /// <summary>Sets the global vector <paramref name="id"/>.</summary>
    public void SetGlobalVector(int id, Vector4 value) =>
        _commands.Add(new Command { Kind = Kind.SetGlobalVector, Id = id, Vector = value });

    /// <summary>Sets the global matrix <paramref name="id"/>.</summary>
    public void SetGlobalMatrix(int id, Matrix4x4 value) =>
        _commands.Add(new Command { Kind = Kind.SetGlobalMatrix, Id = id, Matrix = value });

    /// <summary>Draws <paramref name="material"/> over the whole of <paramref name="destination"/> with
    /// <paramref name="source"/> as "_MainTex"; <paramref name="pass"/> -1 runs every pass of the material in order.
    /// With no material it copies. Source and destination may be the same target.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material = null, int pass = -1) =>
        _commands.Add(new Command { Kind = Kind.Blit, Source = source, Destination = destination, Material = material, Pass = pass });

    /// <summary>Makes <paramref name="target"/> the target of later draws of this buffer's context.</summary>
    public void SetRenderTarget(RenderTargetIdentifier target) =>
        _commands.Add(new Command { Kind = Kind.SetRenderTarget, Destination = target });

    /// <summary>Clears the current target.</summary>
    public void ClearRenderTarget(bool depth, bool color, Color background) =>
        _commands.Add(new Command
        {
            Kind = Kind.ClearRenderTarget,
            Clear = (depth ? ClearFlag.Depth : 0) | (color ? ClearFlag.Color : 0),
            Vector = new Vector4(background.R, background.G, background.B, background.A),
        });

    /// <summary>Opens the profiling scope <paramref name="sampleName"/>.</summary>
    public void BeginSample(string sampleName) => _commands.Add(new Command { Kind = Kind.BeginSample, Name = sampleName });

    /// <summary>Closes the profiling scope <paramref name="sampleName"/>.</summary>
    public void EndSample(string sampleName) => _commands.Add(new Command { Kind = Kind.EndSample, Name = sampleName });
}
