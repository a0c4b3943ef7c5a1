using System.Globalization;
using BallSiege.Engine.Storage;

namespace BallSiege.Bench;

/// <summary>Bytes allocated by one call of the stored settings' per-frame calls on a warm key, in memory and on a file
/// in WAL mode: <c>Add</c> alone (its own transaction), <c>Add</c> inside an open transaction, <c>GetInt</c>,
/// <c>SetInt</c>.</summary>
/// <remarks>Run: <c>dotnet bench/BallSiege.Bench/bin/Release/net10.0/BallSiege.Bench.dll store [CALLS]</c>. Ends with
/// <c>store: bytes_add=… bytes_add_in_tx=… bytes_get=… bytes_set=… bytes_add_file=…</c>.</remarks>
internal static class StoreBench
{
    public static int Run(string[] args)
    {
        int calls = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var dir = Directory.CreateTempSubdirectory("ballsiege-store-bench-");
        try
        {
            double add, inTx, get, set, addFile;
            using (var memory = StoredSettings.InMemory())
            {
                add = PerCall(calls, () => memory.Add("Core.Money", 1, 0, int.MaxValue));
                get = PerCall(calls, () => memory.GetInt("Core.Money"));
                set = PerCall(calls, () => memory.SetInt("Core.Money", 5));
                using var tx = memory.BeginTransaction();
                inTx = PerCall(calls, () => tx.Add("Core.Money", 1, 0, int.MaxValue));
                tx.Commit();
            }
            using (var file = StoredSettings.Open(Path.Combine(dir.FullName, "progress.db")))
                addFile = PerCall(Math.Min(calls, 200), () => file.Add("Core.Money", 1, 0, int.MaxValue));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"store: bytes_add={add:F1} bytes_add_in_tx={inTx:F1} bytes_get={get:F1} bytes_set={set:F1} bytes_add_file={addFile:F1}"));
            return 0;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Bytes per call after a few warm-up calls (the first call of a key may fill caches).
    private static double PerCall(int calls, Action call)
    {
        for (int i = 0; i < 3; i++) call();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) call();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }
}
