namespace BallSiege.Engine.Physics;

/// <summary>Empty hash sets of graded sizes, made ahead, for handing a set that is about to grow a larger one between
/// physics steps instead of letting it grow (and allocate) in the middle of one.</summary>
/// <remarks>A set given back is filed by its capacity; one smaller than the smallest grade, or one for a full grade,
/// is let go. Taking and giving allocate nothing.</remarks>
internal sealed class SetBank<T>
{
    /// <summary>The smallest capacity of each grade, smallest first.</summary>
    internal static readonly int[] Grades = [16, 32, 64, 128, 256, 512, 1024];

    private readonly List<HashSet<T>>[] _sets;

    /// <summary>A bank with room to keep <paramref name="room"/>[g] sets of grade g, holding <paramref name="made"/>[g]
    /// of them from the start.</summary>
    public SetBank(int[] room, int[] made)
    {
        _sets = new List<HashSet<T>>[Grades.Length];
        for (int g = 0; g < Grades.Length; g++)
        {
            _sets[g] = new List<HashSet<T>>(room[g]);
            for (int i = 0; i < Math.Min(g < made.Length ? made[g] : 0, room[g]); i++) _sets[g].Add(new HashSet<T>(Grades[g]));
        }
    }

    /// <summary>Sets kept of grade <paramref name="grade"/>.</summary>
    public int Count(int grade) => _sets[grade].Count;

    /// <summary>The smallest set kept with a capacity of at least <paramref name="capacity"/> and of a grade below
    /// <paramref name="under"/>, taken out of the bank; null when there is none.</summary>
    public HashSet<T>? Take(int capacity, int under = int.MaxValue)
    {
        for (int g = 0; g < Grades.Length && Grades[g] < under; g++)
            if (Grades[g] >= capacity && _sets[g].Count > 0) return TakeFrom(_sets[g]);
        // Beyond the largest grade: only a set that happens to be large enough.
        var top = _sets[^1];
        return under == int.MaxValue && top.Count > 0 && top[^1].Capacity >= capacity ? TakeFrom(top) : null;
    }

    private static HashSet<T> TakeFrom(List<HashSet<T>> list)
    {
        var set = list[^1];
        list.RemoveAt(list.Count - 1);
        return set;
    }

    /// <summary>Empties <paramref name="set"/> and keeps it for a later <see cref="Take"/>.</summary>
    public void Give(HashSet<T> set)
    {
        set.Clear();
        int capacity = set.Capacity;
        for (int g = Grades.Length - 1; g >= 0; g--)
        {
            if (capacity < Grades[g]) continue;
            var list = _sets[g];
            if (list.Count < list.Capacity) list.Add(set);
            return;
        }
    }

    /// <summary>Moves the contents of <paramref name="set"/> into a kept set of at least <paramref name="capacity"/>
    /// and keeps the old one; false (and nothing changed) when the bank has none that large.</summary>
    /// <remarks>Only sets of less than four times <paramref name="capacity"/> are taken: the large ones stay for the
    /// sets that need them.</remarks>
    public bool Swap(ref HashSet<T> set, int capacity) => Move(ref set, Take(capacity, 4 * capacity));

    /// <summary>Moves the contents of <paramref name="set"/>, a set far larger than it needs, into a kept set of at
    /// least <paramref name="capacity"/> from a lower grade, and keeps the large one for a set that needs it.</summary>
    public bool Shrink(ref HashSet<T> set, int capacity) => Move(ref set, Take(capacity, set.Capacity));

    private bool Move(ref HashSet<T> set, HashSet<T>? other)
    {
        if (other is null) return false;
        foreach (var item in set) other.Add(item);
        var old = set;
        set = other;
        Give(old);
        return true;
    }
}
