using System.Reflection;
using System.Runtime.CompilerServices;
using BallSiege.Engine.Physics;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BallSiege.Bench;

/// <summary>Which of the physics library's own arrays a step replaced with larger ones: every array reachable from
/// the Jitter2 world through its own and the collections' fields is noted by owner and field before the step, and
/// compared after it. An island's set of bodies is told apart by where its island was before the step: in the pool
/// (taken by a split) or in use with N bodies (grown by joins).</summary>
internal sealed class GrowthScan
{
    private static readonly FieldInfo WorldField = typeof(PhysicsWorld).GetField("_world", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly FieldInfo BodiesField = typeof(Island).GetField("InternalBodies", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly FieldInfo PoolField = typeof(Jitter2.World).GetField("islandPool", BindingFlags.NonPublic | BindingFlags.Instance)!;

    private static readonly Array Empty = new int[0];
    private Dictionary<(object, FieldInfo), Array> _last = new(new KeyComparer());
    private readonly HashSet<object> _pooled = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, int> _inUse = new(ReferenceEqualityComparer.Instance);

    /// <summary>Bytes and count of each growth, by "owner.field old->new where".</summary>
    public readonly Dictionary<string, (int Count, long Bytes)> Grew = new();

    public void Before(PhysicsWorld physics)
    {
        var world = (Jitter2.World)WorldField.GetValue(physics)!;
        _last = Walk(world, null);
        _pooled.Clear();
        _inUse.Clear();
        foreach (var island in (Stack<Island>)PoolField.GetValue(world)!) _pooled.Add(BodiesField.GetValue(island)!);
        foreach (var island in world.Islands)
        {
            var bodies = (HashSet<JBody>)BodiesField.GetValue(island)!;
            _inUse[bodies] = bodies.Count;
        }
    }

    public void After(PhysicsWorld physics) => Walk((Jitter2.World)WorldField.GetValue(physics)!, _last);

    private Dictionary<(object, FieldInfo), Array> Walk(object root, Dictionary<(object, FieldInfo), Array>? before)
    {
        var now = new Dictionary<(object, FieldInfo), Array>(new KeyComparer());
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!seen.Add(o)) continue;
            var type = o.GetType();
            if (o is Array array)
            {
                if (!type.GetElementType()!.IsValueType)
                    foreach (var e in array) if (e is not null) Push(stack, e);
                continue;
            }
            for (var t = type; t is not null; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsValueType) continue;
                    if (f.GetValue(o) is not { } v)
                    {
                        // An empty collection's first room is made on its first use.
                        if (f.FieldType.IsArray) now[(o, f)] = Empty;
                        continue;
                    }
                    if (v is Array a)
                    {
                        now[(o, f)] = a;
                        if (before is not null && before.TryGetValue((o, f), out var old) && !ReferenceEquals(old, a))
                            Note($"{Name(t)}.{f.Name} {old.Length}->{a.Length} {Where(o)}", a);
                    }
                    Push(stack, v);
                }
        }
        return now;
    }

    private string Where(object owner) =>
        _pooled.Contains(owner) ? "(pool island)" : _inUse.TryGetValue(owner, out int n) ? $"(island of {n})" : "";

    private void Note(string key, Array grown)
    {
        Grew.TryGetValue(key, out var v);
        Grew[key] = (v.Count + 1, v.Bytes + (long)grown.Length * Unsafe.SizeOf<nint>());
    }

    private static string Name(Type t) =>
        t.IsGenericType ? t.Name + "<" + string.Join(",", t.GetGenericArguments().Select(g => g.Name)) + ">" : t.Name;

    private static void Push(Stack<object> stack, object v)
    {
        if (v is string || v is Delegate || v is MemberInfo) return;
        var ns = v.GetType().Namespace ?? "";
        if (v is Array || ns.StartsWith("Jitter2", StringComparison.Ordinal) || ns.StartsWith("System.Collections", StringComparison.Ordinal)) stack.Push(v);
    }

    private sealed class KeyComparer : IEqualityComparer<(object, FieldInfo)>
    {
        public bool Equals((object, FieldInfo) a, (object, FieldInfo) b) => ReferenceEquals(a.Item1, b.Item1) && a.Item2 == b.Item2;
        public int GetHashCode((object, FieldInfo) k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Item1), k.Item2);
    }
}
