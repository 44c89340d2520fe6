using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Colliders binned into square world cells by their exact world boxes, for point, circle, cast and
/// trigger queries. Aether's tree is built for contacts between moving bodies; the game asks thousands
/// of small point questions per step, which one hashed cell answers far faster. After a step, when most
/// bodies moved, the grid is rebuilt in one pass; a collider added, moved or removed between steps is
/// updated on its own. Colliders too big for a few cells sit in a list every query looks at. Results
/// come in no particular order: callers sort them.
/// </summary>
internal sealed class QueryGrid
{
    public const float CellSize = 2f;
    private const float InvCellSize = 1f / CellSize;
    // Wider than this many cells on a side goes to the big list rather than filling the table.
    private const int MaxSpan = 8;
    private static readonly Vector2 Pad = new(1e-4f);

    // A cell's key, the stamp that says it is in use, and its first entry side by side: one probe, one
    // cache line.
    private struct Slot
    {
        public long Key;
        public int Stamp;
        public int Head;
    }

    // A collider in one cell, with a copy of its box: most entries are rejected without touching the collider.
    private struct Entry
    {
        public Bounds2D Bounds;
        public Collider2D? Collider;
        public int Next;
    }

    private Slot[] slots = new Slot[1024];
    private int stamp = 1;
    private int mask = 1023;
    private int usedSlots;

    private Entry[] entries = new Entry[1024];
    private int entryCount;
    private int freeEntry = -1;

    private readonly List<Collider2D> big = [];

    internal int TableSize => slots.Length;
    private int queryMark;

    /// <summary>Bin every collider that has a shape.</summary>
    public void Rebuild(List<Collider2D> colliders)
    {
        entryCount = 0;
        freeEntry = -1;
        usedSlots = 0;
        for (var i = 0; i < big.Count; i++) big[i].InGrid = false;
        big.Clear();
        var needed = slots.Length;
        while (needed < colliders.Count * 8) needed <<= 1;
        if (needed > slots.Length) NewTable(needed);
        else NewStamp();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.InGrid = false;
            if (c.HasShape) Add(c);
        }
    }

    /// <summary>Bin one collider where its shape now is.</summary>
    public void Add(Collider2D c)
    {
        var b = PhysicsWorld.WorldShapeOf(c).Bounds;
        // A hair wider than the shape, so rounding never keeps a touching query from its collider.
        b = new Bounds2D(b.Min - Pad, b.Max + Pad);
        c.GridBounds = b;
        c.InGrid = true;
        var (x0, y0) = Cell(b.Min);
        var (x1, y1) = Cell(b.Max);
        if (x1 - x0 >= MaxSpan || y1 - y0 >= MaxSpan)
        {
            big.Add(c);
            return;
        }
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                Insert(Key(x, y), c, b);
    }

    /// <summary>Take a collider out of the cells it was binned in.</summary>
    public void Remove(Collider2D c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        var b = c.GridBounds;
        var (x0, y0) = Cell(b.Min);
        var (x1, y1) = Cell(b.Max);
        if (x1 - x0 >= MaxSpan || y1 - y0 >= MaxSpan)
        {
            big.Remove(c);
            return;
        }
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                Unlink(Key(x, y), c);
    }

    /// <summary>Colliders whose world boxes touch the bounds, each once, into <paramref name="results"/>.</summary>
    public void Query(Bounds2D bounds, List<Collider2D> results)
    {
        results.Clear();
        if (++queryMark == int.MaxValue) queryMark = 1;
        var mark = queryMark;
        var (x0, y0) = Cell(bounds.Min);
        var (x1, y1) = Cell(bounds.Max);
        if (x0 == x1 && y0 == y1)
        {
            // One cell holds each collider once: no marks needed.
            for (var e = Head(Key(x0, y0)); e >= 0; e = entries[e].Next)
                if (Touches(entries[e].Bounds, bounds)) results.Add(entries[e].Collider!);
        }
        else if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > entryCount)
        {
            // A huge query box walks the entries instead of the cells.
            for (var e = 0; e < entryCount; e++)
                if (entries[e].Collider is { } c && Touches(entries[e].Bounds, bounds)) Mark(c, mark, results);
        }
        else
        {
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    for (var e = Head(Key(x, y)); e >= 0; e = entries[e].Next)
                        if (Touches(entries[e].Bounds, bounds)) Mark(entries[e].Collider!, mark, results);
        }
        for (var i = 0; i < big.Count; i++)
            if (Touches(big[i].GridBounds, bounds)) Mark(big[i], mark, results);
    }

    private static bool Touches(in Bounds2D b, in Bounds2D q) =>
        b.Max.X >= q.Min.X && b.Min.X <= q.Max.X && b.Max.Y >= q.Min.Y && b.Min.Y <= q.Max.Y;

    private static void Mark(Collider2D c, int mark, List<Collider2D> results)
    {
        if (c.QueryMark == mark) return;
        c.QueryMark = mark;
        results.Add(c);
    }

    private static (int x, int y) Cell(Vector2 p) => (CellOf(p.X), CellOf(p.Y));

    private static int CellOf(float v)
    {
        var c = v * InvCellSize;
        // Far-off or non-finite boxes still land on a cell.
        if (c > -1e9f && c < 1e9f) return (int)MathF.Floor(c);
        return c >= 1e9f ? 1_000_000_000 : -1_000_000_000;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private static int Hash(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);

    /// <summary>The slot of a cell, or the empty slot where it would go.</summary>
    private int SlotOf(long key)
    {
        for (var s = Hash(key) & mask; ; s = (s + 1) & mask)
            if (slots[s].Stamp != stamp || slots[s].Key == key) return s;
    }

    private int Head(long key)
    {
        ref var slot = ref slots[SlotOf(key)];
        return slot.Stamp == stamp ? slot.Head : -1;
    }

    private void Insert(long key, Collider2D c, in Bounds2D bounds)
    {
        // Half full at most keeps probes short.
        if ((usedSlots + 1) * 2 > slots.Length) Rehash();
        var e = NewEntry(c);
        entries[e].Bounds = bounds;
        ref var slot = ref slots[SlotOf(key)];
        if (slot.Stamp != stamp)
        {
            slot.Stamp = stamp;
            slot.Key = key;
            slot.Head = -1;
            usedSlots++;
        }
        entries[e].Next = slot.Head;
        slot.Head = e;
    }

    private void Unlink(long key, Collider2D c)
    {
        ref var slot = ref slots[SlotOf(key)];
        if (slot.Stamp != stamp) return;
        var previous = -1;
        for (var e = slot.Head; e >= 0; previous = e, e = entries[e].Next)
        {
            if (entries[e].Collider != c) continue;
            if (previous < 0) slot.Head = entries[e].Next;
            else entries[previous].Next = entries[e].Next;
            entries[e].Collider = null;
            entries[e].Next = freeEntry;
            freeEntry = e;
            return;
        }
    }

    private int NewEntry(Collider2D c)
    {
        int e;
        if (freeEntry >= 0)
        {
            e = freeEntry;
            freeEntry = entries[e].Next;
        }
        else
        {
            if (entryCount == entries.Length) Array.Resize(ref entries, entryCount * 2);
            e = entryCount++;
        }
        entries[e].Collider = c;
        return e;
    }

    private void NewStamp()
    {
        if (++stamp != int.MaxValue) return;
        Array.Clear(slots);
        stamp = 1;
    }

    private void NewTable(int size)
    {
        slots = new Slot[size];
        mask = size - 1;
        stamp = 1;
        usedSlots = 0;
    }

    /// <summary>
    /// Cells emptied by moves keep their slots until the next rebuild; when those fill the table, the cells
    /// still holding colliders move to a fresh table, twice the size only if they need it (between
    /// rebuilds, as in a paused game, doubling for empty cells would grow the table without end).
    /// </summary>
    private void Rehash()
    {
        var live = 0;
        for (var s = 0; s < slots.Length; s++)
            if (slots[s].Stamp == stamp && slots[s].Head >= 0) live++;
        Resize((live + 1) * 4 > slots.Length ? slots.Length * 2 : slots.Length);
    }

    private void Resize(int size)
    {
        var old = slots;
        var oldMark = stamp;
        NewTable(size);
        for (var s = 0; s < old.Length; s++)
        {
            if (old[s].Stamp != oldMark || old[s].Head < 0) continue;
            ref var slot = ref slots[SlotOf(old[s].Key)];
            slot = old[s];
            slot.Stamp = stamp;
            usedSlots++;
        }
    }
}
