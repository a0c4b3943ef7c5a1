using System.Reflection;

namespace BallSiege.Bench;
/// <summary>The lengths of every array reachable from an object through Jitter2's and the collections' own fields,
/// by path: comparing two scans shows which of the physics library's internal lists grew in between.</summary>
internal static class ArrayScan
{
    public static Dictionary<string, int> Scan(object root, int depth = 4)
    {
        var result = new Dictionary<string, int>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Walk(root, "world", depth, result, seen);
        return result;
    }

    private static void Walk(object o, string path, int depth, Dictionary<string, int> result, HashSet<object> seen)
    {
        if (o is null || !seen.Add(o)) return;
        if (o is Array a) { result[path] = a.Length; return; }
        if (depth == 0) return;
        var t = o.GetType();
        if (t.IsPrimitive || o is string || o is Delegate) return;
        var ns = t.Namespace ?? "";
        if (!(ns.StartsWith("Jitter2") || ns.StartsWith("System.Collections"))) return;
        for (var tt = t; tt is not null; tt = tt.BaseType)
            foreach (var f in tt.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                object? v;
                try { v = f.GetValue(o); } catch { continue; }
                if (v is null) continue;
                Walk(v, path + "." + f.Name, depth - 1, result, seen);
            }
    }
}
