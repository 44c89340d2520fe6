namespace Engine;

/// <summary>
/// A component with run state beyond its content fields: when its object is spawned again from the
/// pool, it puts that state back as a new copy would have it. Called after the content fields were
/// copied from the original and before the object is enabled.
/// </summary>
public interface IReusable
{
    void OnReuse();
}

/// <summary>Despawned objects by shape, for <see cref="World.Spawn"/>.</summary>
internal sealed class ObjectPools
{
    private readonly Dictionary<int, List<GameObject>> byShape = [];
    // Shapes some spawn has asked for: only those are worth keeping.
    private readonly HashSet<int> wanted = [];

    public int Count { get; private set; }

    public bool HasRoom(GameObject go, int limit)
    {
        if (limit <= 0) return false;
        var code = Copier.ShapeCode(go);
        if (!wanted.Contains(code)) return false;
        if (!byShape.TryGetValue(code, out var list) || list.Count < limit) return true;
        // Objects destroyed while put away (a scene unload) free their places.
        Prune(list);
        return list.Count < limit;
    }

    public void Put(GameObject go)
    {
        var code = Copier.ShapeCode(go);
        if (!byShape.TryGetValue(code, out var list)) byShape[code] = list = [];
        list.Add(go);
        Count++;
    }

    /// <summary>A put-away object the original can be made over into, taken out of the pool; null if none.</summary>
    public GameObject? Take(GameObject original)
    {
        var code = Copier.ShapeCode(original);
        wanted.Add(code);
        if (Count == 0 || !byShape.TryGetValue(code, out var list)) return null;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var go = list[i];
            if (!go.IsAlive)
            {
                RemoveAt(list, i);
                continue;
            }
            if (!Copier.SameShape(original, go)) continue;
            RemoveAt(list, i);
            go.parked = false;
            return go;
        }
        return null;
    }

    /// <summary>Let go of everything destroyed while put away: a scene unload takes a pool's worth at once.</summary>
    public void PruneAll()
    {
        foreach (var list in byShape.Values) Prune(list);
    }

    private void Prune(List<GameObject> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (!list[i].IsAlive) RemoveAt(list, i);
    }

    private void RemoveAt(List<GameObject> list, int i)
    {
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
        Count--;
    }
}
