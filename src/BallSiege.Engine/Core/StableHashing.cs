using System.Reflection;
using System.Reflection.Emit;

namespace BallSiege.Engine.Core;

/// <summary>Makes <see cref="HashCode"/> give the same hashes in every process, so that a run repeats exactly in any
/// process, as replays need.</summary>
/// <remarks>The physics library keeps its broad-phase pairs in a set hashed with <see cref="HashCode.Combine{T1, T2}"/>
/// and works through them in that set's order. The runtime seeds <see cref="HashCode"/> afresh in every process, so
/// the same input solved its contacts in another order in each process, and runs that knocked walls and buildings
/// about ended apart. Within one process they always repeated. Nothing of the game hashes outside input with
/// <see cref="HashCode"/>, so the flooding protection the random seed gives is not needed here. Where the runtime has
/// no such seed field, nothing is changed.
/// <para>The seed must be fixed before any hashing code is compiled optimised: the JIT takes a read-only static's
/// value into the code it makes, so a <see cref="HashCode.Combine{T1, T2}"/> optimised before the change keeps the
/// process's own seed for good. A program calls <see cref="Apply"/> first thing in its entry point; making a host
/// calls it too, for the tests and tools that make scenes without one.</para></remarks>
public static class StableHashing
{
    private const uint Seed = 0x5EED_BA11;
    private static int _done;

    /// <summary>Fixes the seed, once per process; later calls do nothing.</summary>
    public static void Apply()
    {
        if (Interlocked.Exchange(ref _done, 1) == 1) return;
        var field = typeof(HashCode).GetField("s_seed", BindingFlags.NonPublic | BindingFlags.Static);
        if (field is null || field.FieldType != typeof(uint)) return;
        // The field is read-only to reflection once its type is initialised; its address can still be written.
        var write = new DynamicMethod("FixHashCodeSeed", null, new[] { typeof(uint) }, typeof(HashCode).Module, skipVisibility: true);
        var il = write.GetILGenerator();
        il.Emit(OpCodes.Ldsflda, field);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Stind_I4);
        il.Emit(OpCodes.Ret);
        write.CreateDelegate<Action<uint>>()(Seed);
    }
}
