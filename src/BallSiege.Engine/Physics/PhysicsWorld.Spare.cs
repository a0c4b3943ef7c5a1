using Jitter2;

namespace BallSiege.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // A Jitter2 world fills its buffers when it is made (about half a megabyte of managed arrays besides its native
    // memory), which a level switch, building the next scene's world, paid for in its one frame. Each world's first
    // step has the next one made on a worker thread instead, while the level plays; the next world takes it. One spare
    // at most waits, for whichever scene is made next (tests make scenes on several threads at once).
    private static Task<World>? _spare;

    private static World NewOrSpareWorld()
    {
        var spare = Interlocked.Exchange(ref _spare, null);
        // Made long before it is taken; should it still be under way, it is waited for, never left unfreed.
        return spare is null ? new World() : spare.GetAwaiter().GetResult();
    }

    private static void PrepareSpareWorld()
    {
        if (Volatile.Read(ref _spare) is not null) return;
        var made = new Task<World>(static () => new World());
        if (Interlocked.CompareExchange(ref _spare, made, null) is null) made.Start(TaskScheduler.Default);
    }
}
