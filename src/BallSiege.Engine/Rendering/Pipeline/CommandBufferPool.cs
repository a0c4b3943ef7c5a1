namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>Reused command buffers, so passes allocate none per frame.</summary>
public sealed class CommandBufferPool
{
    private readonly Stack<CommandBuffer> _free = new();

    /// <summary>Buffers handed out and not yet returned.</summary>
    public int InUse { get; private set; }

    /// <summary>An empty buffer named <paramref name="name"/>.</summary>
    public CommandBuffer Get(string name = "")
    {
        var cmd = _free.Count > 0 ? _free.Pop() : new CommandBuffer();
        cmd.Clear();
        cmd.Name = name;
        InUse++;
        return cmd;
    }

    /// <summary>Returns a buffer; it is cleared.</summary>
    public void Release(CommandBuffer cmd)
    {
        cmd.Clear();
        _free.Push(cmd);
        InUse--;
    }
}
