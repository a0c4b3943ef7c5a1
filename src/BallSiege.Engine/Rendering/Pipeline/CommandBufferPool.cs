namespace BallSiege.Engine.Rendering.Pipeline;

/// <summary>Reused command buffers, so passes allocate none per frame. Each thread has its own pool (a pipeline runs
/// on one thread; headless tests may run pipelines on several at once).</summary>
public static class CommandBufferPool
{
    [ThreadStatic] private static Stack<CommandBuffer>? _free;
    [ThreadStatic] private static int _inUse;

    /// <summary>Buffers of this thread handed out and not yet returned.</summary>
    public static int InUse => _inUse;

    /// <summary>An empty buffer named <paramref name="name"/>.</summary>
    public static CommandBuffer Get(string name = "")
    {
        var free = _free ??= new Stack<CommandBuffer>();
        var cmd = free.Count > 0 ? free.Pop() : new CommandBuffer();
        cmd.Clear();
        cmd.Name = name;
        _inUse++;
        return cmd;
    }

    /// <summary>Returns a buffer; it is cleared.</summary>
    public static void Release(CommandBuffer cmd)
    {
        cmd.Clear();
        (_free ??= new Stack<CommandBuffer>()).Push(cmd);
        _inUse--;
    }
}
