using System.Globalization;
using BallSiege.Engine.Storage;

// Usage:
//   StoreChild <store path> [count]   sets k000000, k000001, ... to 0, 1, ... and prints each key once SetInt has
//                                     returned, so the parent knows exactly which sets were reported done.
//   StoreChild purchase <store path>  buys "CountLv" levels at 75 each in transactions; prints "between" after the
//                                     level is raised and before the charge, then waits for a line on stdin, and
//                                     prints "bought" after each commit.
//   StoreChild hold <store path>      opens the store, sets "held" to 1, prints "ready" and waits for stdin to close.
//   StoreChild rewrite <file>         replaces the file with alternating large texts through the safe writer,
//                                     printing "written" after each.
var stdout = Console.Out;
void Say(string line)
{
    stdout.WriteLine(line);
    stdout.Flush();
}

switch (args[0])
{
    case "purchase":
        {
            using var store = StoredSettings.Open(args[1]);
            Say("ready");
            while (true)
            {
                using (var tx = store.BeginTransaction())
                {
                    tx.SetInt("CountLv", tx.GetInt("CountLv", 1) + 1);
                    Say("between");
                    if (Console.In.ReadLine() is null) return 0;
                    if (!tx.TryAdd("Core.Money", -75)) return 3;
                    tx.Commit();
                }
                Say("bought");
            }
        }
    case "hold":
        {
            using var store = StoredSettings.Open(args[1]);
            store.SetInt("held", 1);
            Say("ready");
            while (Console.In.ReadLine() is not null) { }
            store.SetInt("held", 2);
            return 0;
        }
    case "rewrite":
        {
            for (int i = 0; ; i++)
            {
                SafeFile.WriteAllText(args[1], RewriteText(i % 2));
                Say("written");
            }
        }
    default:
        {
            int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : int.MaxValue;
            using var store = StoredSettings.Open(args[0]);
            Say("ready");
            for (int i = 0; i < count; i++)
            {
                var key = "k" + i.ToString("D6", CultureInfo.InvariantCulture);
                store.SetInt(key, i);
                Say(key);
            }
            return 0;
        }
}

// Two versions of a file large enough that writing one takes many system calls.
static string RewriteText(int version) =>
    "{\"version\": " + version.ToString(CultureInfo.InvariantCulture) + ", \"fill\": \"" + new string((char)('a' + version), 400_000) + "\"}\n";
