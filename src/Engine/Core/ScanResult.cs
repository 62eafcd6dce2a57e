using System.Collections;

namespace GizmoDepot.Engine.Core;

/// <summary>
/// What a scan of the scene found, as the scene stood then: it never changes afterwards, so it is
/// safe to walk while the loop creates, hides or destroys objects and scans again, and safe to keep.
/// Its own <c>foreach</c> allocates nothing. A component destroyed since the scan is still listed;
/// a keeper that outlives the frame asks <see cref="Component.Exists"/>.
/// </summary>
public sealed class ScanResult<T> : IReadOnlyList<T> where T : class
{
    private readonly T[] _items;

    /// <summary>The result of a scan that found nothing.</summary>
    public static readonly ScanResult<T> Empty = new([]);

    internal ScanResult(T[] items) => _items = items;

    public int Count => _items.Length;
    public T this[int index] => _items[index];

    /// <summary>True when this result lists exactly <paramref name="found"/>, in the same order.</summary>
    internal bool Lists(List<T> found)
    {
        if (found.Count != _items.Length) return false;
        for (int i = 0; i < _items.Length; i++)
            if (!ReferenceEquals(found[i], _items[i])) return false;
        return true;
    }

    public Enumerator GetEnumerator() => new(_items);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)_items).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    public struct Enumerator
    {
        private readonly T[] _items;
        private int _index;

        internal Enumerator(T[] items)
        {
            _items = items;
            _index = -1;
        }

        public readonly T Current => _items[_index];
        public bool MoveNext() => ++_index < _items.Length;
    }
}
