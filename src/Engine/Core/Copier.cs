using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a hierarchy. Each component of the copy starts from its declared defaults and then takes
/// the content fields of its original (public fields, and non-public ones marked [Content]).
/// References into the copied hierarchy are remapped to their counterparts, references outside it
/// are kept, lists and arrays are copied element by element, delegates are never copied, content data
/// that must not be shared (<see cref="IContentCopyable"/>) copies itself, and other objects
/// (definitions, sprites, curves) are shared.
/// </summary>
internal static class Copier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = [];
    private static readonly Dictionary<Type, TypeCopier> copierCache = [];
    private static readonly Dictionary<Type, Func<Component>> factories = [];
    private static readonly Dictionary<Type, ListCopier> listCopiers = [];
    private static readonly Lock gate = new();

    // Maps of finished copies, kept for the next one: a copy needs one per level of nesting (a content
    // type's own copy could start another), and copies are made every frame.
    [ThreadStatic] private static Stack<Remapper>? spareMaps;

    /// <summary>Originals to their counterparts, and the remap handed to content that copies itself.</summary>
    private sealed class Remapper
    {
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly Func<EngineObject, EngineObject> Remap;
        // Making an existing object over: arrays it holds already are refilled rather than replaced.
        public bool Onto;

        public Remapper() => Remap = eo => Map.TryGetValue(eo, out var m) ? m : eo;
    }

    /// <summary>How one list type is copied: a sized empty list, or all at once when its items need no remapping.</summary>
    private sealed class ListCopier(Func<int, IList> create, Func<IList, IList>? whole, Action<IList, IList>? refill, bool valueItems)
    {
        public readonly Func<int, IList> Create = create;
        public readonly bool ValueItems = valueItems;
        public readonly Func<IList, IList>? Whole = whole;
        // Plain items into a list that exists already, without boxing.
        public readonly Action<IList, IList>? Refill = refill;
    }

    /// <summary>
    /// One component type's content fields: the plain values (no references, nothing that copies itself)
    /// in one compiled assignment, so copies neither box nor go through reflection for them; the rest
    /// one by one through <see cref="Remap"/>.
    /// </summary>
    private sealed class TypeCopier(Action<object, object>? values, FieldInfo[] others)
    {
        public readonly Action<object, object>? Values = values;
        public readonly FieldInfo[] Others = others;
    }

    public static GameObject Copy(GameObject original, Transform? parent, List<GameObject> created)
    {
        var remapper = RentMap();
        try
        {
            var root = CopyShell(original, parent, remapper.Map, created);
            CopyAllFields(remapper);
            return root;
        }
        finally
        {
            ReturnMap(remapper);
        }
    }

    /// <summary>
    /// Makes an existing copy over in the image of <paramref name="original"/>, as <see cref="Copy"/> would
    /// have made it: names, tags, layers, active flags, local poses, enabled flags and content fields (with
    /// references into the hierarchy remapped). The two must have the same shape (<see cref="SameShape"/>).
    /// Arrays the target holds already with the original's type and length, and lists of the original's
    /// type (its own, from its first copy), are filled anew instead of replaced. The root's own active flag and its parent are left to the caller.
    /// </summary>
    public static void CopyOnto(GameObject original, GameObject target)
    {
        var remapper = RentMap();
        try
        {
            PairShell(original, target, remapper.Map, isRoot: true);
            remapper.Onto = true;
            CopyAllFields(remapper);
        }
        finally
        {
            remapper.Onto = false;
            ReturnMap(remapper);
        }
    }

    /// <summary>
    /// Same component types in the same order and the same children, all the way down, leaving out what
    /// is being destroyed: a copy of one could be made over into a copy of the other.
    /// </summary>
    public static bool SameShape(GameObject a, GameObject b)
    {
        var ca = a.ComponentList;
        var cb = b.ComponentList;
        int i = 0, j = 0;
        while (true)
        {
            while (i < ca.Count && ca[i].pendingDestroy) i++;
            while (j < cb.Count && cb[j].pendingDestroy) j++;
            if (i == ca.Count || j == cb.Count)
            {
                if (i != ca.Count || j != cb.Count) return false;
                break;
            }
            if (ca[i].GetType() != cb[j].GetType()) return false;
            i++;
            j++;
        }
        var ta = a.Transform;
        var tb = b.Transform;
        i = 0;
        j = 0;
        while (true)
        {
            while (i < ta.ChildCount && ta.GetChild(i).GameObject.pendingDestroy) i++;
            while (j < tb.ChildCount && tb.GetChild(j).GameObject.pendingDestroy) j++;
            if (i == ta.ChildCount || j == tb.ChildCount) return i == ta.ChildCount && j == tb.ChildCount;
            if (!SameShape(ta.GetChild(i).GameObject, tb.GetChild(j).GameObject)) return false;
            i++;
            j++;
        }
    }

    /// <summary>A number that objects of one shape share (objects of different shapes mostly do not).</summary>
    public static int ShapeCode(GameObject go)
    {
        var code = 17;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (!comps[i].pendingDestroy) code = code * 31 + comps[i].GetType().GetHashCode();
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (!t.GetChild(i).GameObject.pendingDestroy) code = code * 37 + ShapeCode(t.GetChild(i).GameObject);
        return code;
    }

    private static Remapper RentMap()
    {
        var stack = spareMaps ??= new Stack<Remapper>();
        return stack.Count > 0 ? stack.Pop() : new Remapper();
    }

    private static void ReturnMap(Remapper remapper)
    {
        // A scene-sized copy would keep its buckets for good; small copies are the ones made in play.
        if (remapper.Map.Count > 1024) remapper.Map.TrimExcess(64);
        remapper.Map.Clear();
        spareMaps!.Push(remapper);
    }

    private static void CopyAllFields(Remapper remapper)
    {
        foreach (var (from, to) in remapper.Map)
            if (from is Component fc && to is Component tc && from is not Transform)
                CopyFields(fc, tc, remapper);
    }

    private static void PairShell(GameObject original, GameObject target, Dictionary<EngineObject, EngineObject> map, bool isRoot)
    {
        target.Name = original.Name;
        CopyObjectState(original, target, map, activeFlag: !isRoot);
        var t = target.Transform;
        var ot = original.Transform;
        var oc = original.ComponentList;
        var tc = target.ComponentList;
        var j = 1;
        for (var i = 1; i < oc.Count; i++)
        {
            if (oc[i].pendingDestroy) continue;
            while (tc[j].pendingDestroy) j++;
            tc[j].SetEnabledSilently(oc[i].Enabled);
            map[oc[i]] = tc[j];
            j++;
        }
        j = 0;
        for (var i = 0; i < ot.ChildCount; i++)
        {
            var child = ot.GetChild(i).GameObject;
            if (child.pendingDestroy) continue;
            while (t.GetChild(j).GameObject.pendingDestroy) j++;
            PairShell(child, t.GetChild(j).GameObject, map, isRoot: false);
            j++;
        }
    }

    /// <summary>Tag, layer, active flag, local pose and scale; both the object and its transform are mapped.</summary>
    private static void CopyObjectState(GameObject original, GameObject target, Dictionary<EngineObject, EngineObject> map, bool activeFlag)
    {
        target.Tag = original.Tag;
        target.Layer = original.Layer;
        if (activeFlag) target.SetActiveSelfSilently(original.ActiveSelf);
        var t = target.Transform;
        var ot = original.Transform;
        t.SetLocalPositionAndRotation(ot.LocalPosition, ot.LocalRotation);
        t.LocalScale = ot.LocalScale;
        map[original] = target;
        map[ot] = t;
    }

    private static GameObject CopyShell(GameObject original, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<GameObject> created)
    {
        var world = World.Current;
        var go = world.CreateUnawake(original.Name, parent, original.ComponentCount);
        created.Add(go);
        CopyObjectState(original, go, map, activeFlag: true);
        var t = go.Transform;
        var ot = original.Transform;
        for (var i = 1; i < original.ComponentCount; i++)
        {
            var oc = original.GetComponentAt(i);
            if (oc.pendingDestroy) continue;
            var nc = FactoryOf(oc.GetType())();
            nc.Attach(go);
            go.ComponentList.Add(nc);
            nc.Enabled = oc.Enabled;
            map[oc] = nc;
        }
        if (ot.ChildCount > 0) t.ReserveChildren(ot.ChildCount);
        for (var i = 0; i < ot.ChildCount; i++)
        {
            var child = ot.GetChild(i).GameObject;
            if (!child.pendingDestroy) CopyShell(child, t, map, created);
        }
        return go;
    }

    private static void CopyFields(Component from, Component to, Remapper remapper)
    {
        var copier = CopierOf(from.GetType());
        copier.Values?.Invoke(from, to);
        foreach (var f in copier.Others)
        {
            var value = f.GetValue(from);
            if (remapper.Onto && value is Array array && f.GetValue(to) is Array own && RefillArray(array, own, remapper)) continue;
            if (remapper.Onto && value is IList list && f.GetValue(to) is IList ownList && RefillList(list, ownList, remapper)) continue;
            f.SetValue(to, Remap(value, remapper));
        }
    }

    /// <summary>A compiled parameterless constructor: copies are made every frame, reflection would allocate each time.</summary>
    internal static Func<Component> FactoryOf(Type type)
        => Cached(factories, type, MakeFactory);

    private static Func<Component> MakeFactory(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name} has no parameterless constructor");
        return Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
    }

    /// <summary>Built once per type outside the lock (compiling is slow); the first one stored wins.</summary>
    private static T Cached<T>(Dictionary<Type, T> cache, Type type, Func<Type, T> make) where T : class
    {
        lock (gate)
        {
            if (cache.TryGetValue(type, out var cached)) return cached;
        }
        var made = make(type);
        lock (gate)
        {
            cache.TryAdd(type, made);
            return cache[type];
        }
    }

    private static ListCopier ListCopierOf(Type listType) => Cached(listCopiers, listType, MakeListCopier);

    private static ListCopier MakeListCopier(Type listType)
    {
        var item = listType.GetGenericArguments()[0];
        var count = Expression.Parameter(typeof(int), "count");
        var sized = listType.GetConstructor([typeof(int)])!;
        var create = Expression.Lambda<Func<int, IList>>(Expression.Convert(Expression.New(sized, count), typeof(IList)), count).Compile();
        Func<IList, IList>? whole = null;
        Action<IList, IList>? refill = null;
        if (IsPlainValue(item))
        {
            refill = typeof(Copier).GetMethod(nameof(RefillPlain), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(item).CreateDelegate<Action<IList, IList>>();
            var source = Expression.Parameter(typeof(IList), "source");
            var enumerable = typeof(IEnumerable<>).MakeGenericType(item);
            var from = listType.GetConstructor([enumerable])!;
            whole = Expression.Lambda<Func<IList, IList>>(
                Expression.Convert(Expression.New(from, Expression.Convert(source, enumerable)), typeof(IList)), source).Compile();
        }
        return new ListCopier(create, whole, refill, item.IsValueType);
    }

    private static void RefillPlain<T>(IList from, IList to)
    {
        var target = (List<T>)to;
        target.Clear();
        target.AddRange((List<T>)from);
    }

    private static TypeCopier CopierOf(Type type) => Cached(copierCache, type, MakeCopier);

    private static TypeCopier MakeCopier(Type type)
    {
        var plain = new List<FieldInfo>();
        var others = new List<FieldInfo>();
        foreach (var f in FieldsOf(type))
        {
            if (IsPlainValue(f.FieldType) && !f.IsInitOnly) plain.Add(f);
            else others.Add(f);
        }
        Action<object, object>? values = null;
        if (plain.Count > 0)
        {
            var from = Expression.Parameter(typeof(object), "from");
            var to = Expression.Parameter(typeof(object), "to");
            var typedFrom = Expression.Variable(type, "source");
            var typedTo = Expression.Variable(type, "target");
            var body = new List<Expression>
            {
                Expression.Assign(typedFrom, Expression.Convert(from, type)),
                Expression.Assign(typedTo, Expression.Convert(to, type)),
            };
            foreach (var f in plain)
                body.Add(Expression.Assign(Expression.Field(typedTo, f), Expression.Field(typedFrom, f)));
            values = Expression.Lambda<Action<object, object>>(Expression.Block([typedFrom, typedTo], body), from, to).Compile();
        }
        return new TypeCopier(values, [.. others]);
    }

    /// <summary>A value type copied as it stands (as a boxed copy would be), unless it copies itself.</summary>
    private static bool IsPlainValue(Type t) =>
        t.IsValueType && !typeof(IContentCopyable).IsAssignableFrom(Nullable.GetUnderlyingType(t) ?? t);

    /// <summary>
    /// The original's items into an array of the same type and length that a made-over object holds (its
    /// own, from its first copy), so a reuse allocates nothing for it; false when they do not match.
    /// </summary>
    private static bool RefillArray(Array array, Array own, Remapper remapper)
    {
        if (ReferenceEquals(array, own) || own.GetType() != array.GetType() || own.Length != array.Length) return false;
        if (IsPlainValue(array.GetType().GetElementType()!))
        {
            Array.Copy(array, own, array.Length);
            return true;
        }
        if (own is object?[] refs && array is object?[] items)
        {
            for (var i = 0; i < items.Length; i++) refs[i] = Remap(items[i], remapper);
            return true;
        }
        return false;
    }

    /// <summary>The same for a list the made-over object holds already: emptied and filled anew.</summary>
    private static bool RefillList(IList list, IList own, Remapper remapper)
    {
        var type = list.GetType();
        if (ReferenceEquals(list, own) || own.GetType() != type || !type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>))
            return false;
        var copier = ListCopierOf(type);
        if (copier.Refill is { } refill)
        {
            refill(list, own);
            return true;
        }
        if (copier.ValueItems) return false;
        own.Clear();
        for (var i = 0; i < list.Count; i++) own.Add(Remap(list[i], remapper));
        return true;
    }

    private static object? Remap(object? value, Remapper remapper)
    {
        var map = remapper.Map;
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case IContentCopyable own:
                return own.CopyForClone(remapper.Remap);
            case Array array:
                {
                    var element = array.GetType().GetElementType()!;
                    // Plain values come out of a per-item copy unchanged: copy them in one go, without boxing.
                    if (IsPlainValue(element)) return array.Clone();
                    var copy = Array.CreateInstance(element, array.Length);
                    if (copy is object?[] refs && array is object?[] items)
                        for (var i = 0; i < items.Length; i++) refs[i] = Remap(items[i], remapper);
                    else
                        for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), remapper), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copier = ListCopierOf(value.GetType());
                    if (copier.Whole is not null) return copier.Whole(list);
                    var copy = copier.Create(list.Count);
                    for (var i = 0; i < list.Count; i++) copy.Add(Remap(list[i], remapper));
                    return copy;
                }
            default:
                return value;
        }
    }

    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (gate)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && !f.IsPublic) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsDefined(typeof(NotContentAttribute))) continue;
                    if (!f.IsPublic && !f.IsDefined(typeof(ContentAttribute))) continue;
                    if (IsUncopiedCollection(f.FieldType)) continue;
                    fields.Add(f);
                }
            }
            cached = [.. fields];
            fieldCache[type] = cached;
            return cached;
        }
    }

    private static bool IsUncopiedCollection(Type t)
    {
        if (t.IsArray || t == typeof(string)) return false;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return false;
        // Dictionaries, sets and queues are run-time state, never content.
        return typeof(IEnumerable).IsAssignableFrom(t) && !t.IsValueType;
    }
}
