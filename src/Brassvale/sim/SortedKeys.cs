using System.Collections;

namespace Brassvale.Sim;

/// <summary>
/// A small set kept in order in one list with room made ahead: adding a key that is new allocates nothing until the
/// room runs out, where a sorted set makes a node per key (a record broken mid-run must not cost the frame).
/// </summary>
public sealed class SortedKeys<T> : IReadOnlyCollection<T>
{
    private readonly List<T> keys;
    private readonly IComparer<T> order;

    public SortedKeys(IComparer<T>? order = null, int room = 64)
    {
        this.order = order ?? Comparer<T>.Default;
        keys = new List<T>(room);
    }

    public int Count => keys.Count;

    /// <summary>True when <paramref name="key"/> was not there yet and now is.</summary>
    public bool Add(T key)
    {
        var at = keys.BinarySearch(key, order);
        if (at >= 0)
            return false;
        keys.Insert(~at, key);
        return true;
    }

    public bool Contains(T key) => keys.BinarySearch(key, order) >= 0;

    public List<T>.Enumerator GetEnumerator() => keys.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
