using System.Collections;

namespace Kalvex.Platform.Physics;

/// <summary>
/// The colliders in the world in the order they were enabled. Each knows its slot, so removal
/// empties the slot without a search; the holes are closed once they are half the list, or when
/// the list is read from outside, so adding and removing cost the same at any count.
/// </summary>
internal sealed class ColliderList : IReadOnlyList<Collider2D>
{
    private readonly List<Collider2D?> _slots = new();
    private int _holes;

    /// <summary>Slots including the holes, for the world's own passes.</summary>
    public int SlotCount => _slots.Count;

    public Collider2D? Slot(int index) => _slots[index];

    public int Count
    {
        get
        {
            Compact();
            return _slots.Count;
        }
    }

    public Collider2D this[int index]
    {
        get
        {
            Compact();
            return _slots[index]!;
        }
    }

    public void Add(Collider2D collider)
    {
        collider.Entry.Slot = _slots.Count;
        _slots.Add(collider);
    }

    public void Remove(Collider2D collider)
    {
        var entry = collider.Entry;
        if (entry.Slot < 0) return;
        _slots[entry.Slot] = null;
        entry.Slot = -1;
        if (++_holes * 2 > _slots.Count) Compact();
    }

    public IEnumerator<Collider2D> GetEnumerator()
    {
        Compact();
        for (var i = 0; i < _slots.Count; i++) yield return _slots[i]!;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Compact()
    {
        if (_holes == 0) return;
        var kept = 0;
        for (var i = 0; i < _slots.Count; i++)
        {
            var collider = _slots[i];
            if (collider == null) continue;
            collider.Entry.Slot = kept;
            _slots[kept++] = collider;
        }
        _slots.RemoveRange(kept, _slots.Count - kept);
        _holes = 0;
    }
}
