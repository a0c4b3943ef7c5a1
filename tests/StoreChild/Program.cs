using System.Globalization;
using BallSiege.Engine.Storage;

// Usage: StoreChild <store path> [count]
// Sets k000000, k000001, ... to 0, 1, ... and prints each key on its own line once SetInt has returned, so the
// parent knows exactly which sets were reported done when it kills this process.
int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : int.MaxValue;
using var store = StoredSettings.Open(args[0]);
var stdout = Console.Out;
stdout.WriteLine("ready");
stdout.Flush();
for (int i = 0; i < count; i++)
{
    var key = "k" + i.ToString("D6", CultureInfo.InvariantCulture);
    store.SetInt(key, i);
    stdout.WriteLine(key);
    stdout.Flush();
}
return 0;
