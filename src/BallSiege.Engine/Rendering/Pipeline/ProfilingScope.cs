namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>Opens a named profiling scope on a command buffer and closes it when disposed.</summary>
public readonly struct ProfilingScope : IDisposable
{
    private readonly CommandBuffer _cmd;
    private readonly string _name;

    /// <summary>Records the start of <paramref name="name"/> on <paramref name="cmd"/>.</summary>
    public ProfilingScope(CommandBuffer cmd, string name)
    {
        _cmd = cmd;
        _name = name;
        cmd.BeginSample(name);
    }

    /// <summary>Records the end of the scope.</summary>
    public void Dispose() => _cmd.EndSample(_name);
}
