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

    private int[] slotHead = new int[1024];
    private long[] slotKey = new long[1024];
    private int[] slotStamp = new int[1024];
    private int stamp = 1;
    private int mask = 1023;
    private int usedSlots;

    private Collider2D?[] entryCollider = new Collider2D?[1024];
    private int[] entryNext = new int[1024];
    // A copy of each collider's box beside its entry: most entries are rejected without touching the collider.
    private Bounds2D[] entryBounds = new Bounds2D[1024];
    private int entryCount;
    private int freeEntry = -1;

    private readonly List<Collider2D> big = [];

    internal int TableSize => slotHead.Length;
    private int queryMark;

    /// <summary>Bin every collider that has a shape.</summary>
    public void Rebuild(List<Collider2D> colliders)
    {
        entryCount = 0;
        freeEntry = -1;
        usedSlots = 0;
        for (var i = 0; i < big.Count; i++) big[i].InGrid = false;
        big.Clear();
        var needed = slotHead.Length;
        while (needed < colliders.Count * 8) needed <<= 1;
        if (needed > slotHead.Length) NewTable(needed);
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
            for (var e = Head(Key(x0, y0)); e >= 0; e = entryNext[e])
                if (Touches(entryBounds[e], bounds)) results.Add(entryCollider[e]!);
        }
        else if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > entryCount)
        {
            // A huge query box walks the entries instead of the cells.
            for (var e = 0; e < entryCount; e++)
                if (entryCollider[e] is { } c && Touches(entryBounds[e], bounds)) Mark(c, mark, results);
        }
        else
        {
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    for (var e = Head(Key(x, y)); e >= 0; e = entryNext[e])
                        if (Touches(entryBounds[e], bounds)) Mark(entryCollider[e]!, mark, results);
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
    private int Slot(long key)
    {
        for (var s = Hash(key) & mask; ; s = (s + 1) & mask)
            if (slotStamp[s] != stamp || slotKey[s] == key) return s;
    }

    private int Head(long key)
    {
        var s = Slot(key);
        return slotStamp[s] == stamp ? slotHead[s] : -1;
    }

    private void Insert(long key, Collider2D c, in Bounds2D bounds)
    {
        // Half full at most keeps probes short.
        if ((usedSlots + 1) * 2 > slotHead.Length) Rehash();
        var e = NewEntry(c);
        entryBounds[e] = bounds;
        var s = Slot(key);
        if (slotStamp[s] != stamp)
        {
            slotStamp[s] = stamp;
            slotKey[s] = key;
            slotHead[s] = -1;
            usedSlots++;
        }
        entryNext[e] = slotHead[s];
        slotHead[s] = e;
    }

    private void Unlink(long key, Collider2D c)
    {
        var s = Slot(key);
        if (slotStamp[s] != stamp) return;
        var previous = -1;
        for (var e = slotHead[s]; e >= 0; previous = e, e = entryNext[e])
        {
            if (entryCollider[e] != c) continue;
            if (previous < 0) slotHead[s] = entryNext[e];
            else entryNext[previous] = entryNext[e];
            entryCollider[e] = null;
            entryNext[e] = freeEntry;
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
            freeEntry = entryNext[e];
        }
        else
        {
            if (entryCount == entryCollider.Length)
            {
                Array.Resize(ref entryCollider, entryCount * 2);
                Array.Resize(ref entryNext, entryCount * 2);
                Array.Resize(ref entryBounds, entryCount * 2);
            }
            e = entryCount++;
        }
        entryCollider[e] = c;
        return e;
    }

    private void NewStamp()
    {
        if (++stamp != int.MaxValue) return;
        Array.Clear(slotStamp);
        stamp = 1;
    }

    private void NewTable(int size)
    {
        slotHead = new int[size];
        slotKey = new long[size];
        slotStamp = new int[size];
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
        for (var s = 0; s < slotHead.Length; s++)
            if (slotStamp[s] == stamp && slotHead[s] >= 0) live++;
        Resize((live + 1) * 4 > slotHead.Length ? slotHead.Length * 2 : slotHead.Length);
    }

    private void Resize(int size)
    {
        var oldHead = slotHead;
        var oldKey = slotKey;
        var oldStamp = slotStamp;
        var oldMark = stamp;
        NewTable(size);
        for (var s = 0; s < oldHead.Length; s++)
        {
            if (oldStamp[s] != oldMark || oldHead[s] < 0) continue;
            var t = Slot(oldKey[s]);
            slotStamp[t] = stamp;
            slotKey[t] = oldKey[s];
            slotHead[t] = oldHead[s];
            usedSlots++;
        }
    }
}
