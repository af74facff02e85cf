using System.Collections;

namespace Kalvex.Platform;

/// <summary>The field in which an item keeps its place in one list; -1 while it is in none.</summary>
internal delegate ref int SlotOf<in T>(T item);

/// <summary>
/// Items in the order they joined, each keeping its own place, so joining and leaving cost the
/// same at any count. Leaving leaves a hole (a null) until <see cref="Compact"/> closes the holes,
/// keeping the order. A pass that walks the places it saw at its start and skips holes never
/// skips or repeats anyone while others leave, and does not reach those who join meanwhile.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private readonly SlotOf<T> _slot;
    private T?[] _items = [];
    private int _count;
    private int _holes;

    public SlotList(SlotOf<T> slot) => _slot = slot;

    /// <summary>Places in use, holes included.</summary>
    public int Count => _count;

    /// <summary>The item at a place; null for a hole.</summary>
    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        ref var slot = ref _slot(item);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(16, _count * 2));
        _items[_count] = item;
        slot = _count++;
    }

    public void Remove(T item)
    {
        ref var slot = ref _slot(item);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Closes the holes, keeping the order. Never call it during a pass.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var item = _items[i];
            if (item == null) continue;
            _items[kept] = item;
            _slot(item) = kept++;
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }

    /// <summary>
    /// Closes the holes once they are a quarter of the places: passes skip few holes, and closing
    /// them costs a constant per item that left, however many stay.
    /// </summary>
    public void CompactWhenSparse()
    {
        if (_holes * 4 >= _count) Compact();
    }
}

/// <summary>
/// A <see cref="SlotList{T}"/> read as a plain list: every read sees it without holes, as a list
/// whose items are removed one by one would look, so code that walks it by index keeps working.
/// </summary>
internal sealed class CompactList<T> : IReadOnlyList<T> where T : class
{
    private readonly SlotList<T> _items;

    public CompactList(SlotOf<T> slot) => _items = new SlotList<T>(slot);

    public int Count
    {
        get
        {
            _items.Compact();
            return _items.Count;
        }
    }

    public T this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return _items[index]!;
        }
    }

    /// <summary>The places, holes included, for a pass that must not close them.</summary>
    public SlotList<T> Places => _items;

    public void Add(T item) => _items.Add(item);

    public void Remove(T item)
    {
        _items.Remove(item);
        // Nobody may read for a long while (the scene's roots in a headless game); the holes must not pile up.
        _items.CompactWhenSparse();
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(CompactList<T> list) : IEnumerator<T>
    {
        private int _index = -1;

        public readonly T Current => list[_index];
        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < list.Count;
        public void Reset() => _index = -1;
        public readonly void Dispose() { }
    }
}
