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
    private static readonly Lock gate = new();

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
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CopyShell(original, parent, map, created);
        foreach (var (from, to) in map)
            if (from is Component fc && to is Component tc && from is not Transform)
                CopyFields(fc, tc, map);
        return root;
    }

    private static GameObject CopyShell(GameObject original, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<GameObject> created)
    {
        var world = World.Current;
        var go = world.CreateUnawake(original.Name, parent);
        created.Add(go);
        go.Tag = original.Tag;
        go.Layer = original.Layer;
        go.SetActiveSelfSilently(original.ActiveSelf);
        var t = go.Transform;
        var ot = original.Transform;
        t.SetLocalPositionAndRotation(ot.LocalPosition, ot.LocalRotation);
        t.LocalScale = ot.LocalScale;
        map[original] = go;
        map[ot] = t;
        for (var i = 1; i < original.ComponentCount; i++)
        {
            var oc = original.GetComponentAt(i);
            if (oc.pendingDestroy) continue;
            var nc = (Component)(Activator.CreateInstance(oc.GetType()) ?? throw new InvalidOperationException(oc.GetType().Name));
            nc.Attach(go);
            go.ComponentList.Add(nc);
            nc.Enabled = oc.Enabled;
            map[oc] = nc;
        }
        foreach (var child in ot.Children)
            if (!child.GameObject.pendingDestroy)
                CopyShell(child.GameObject, t, map, created);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        var copier = CopierOf(from.GetType());
        copier.Values?.Invoke(from, to);
        foreach (var f in copier.Others)
        {
            var value = f.GetValue(from);
            f.SetValue(to, Remap(value, map));
        }
    }

    private static TypeCopier CopierOf(Type type)
    {
        lock (gate)
        {
            if (copierCache.TryGetValue(type, out var cached)) return cached;
        }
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
        var made = new TypeCopier(values, [.. others]);
        lock (gate)
        {
            copierCache.TryAdd(type, made);
            return copierCache[type];
        }
    }

    /// <summary>A value type copied as it stands (as a boxed copy would be), unless it copies itself.</summary>
    private static bool IsPlainValue(Type t) =>
        t.IsValueType && !typeof(IContentCopyable).IsAssignableFrom(Nullable.GetUnderlyingType(t) ?? t);

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case IContentCopyable own:
                return own.CopyForClone(eo => map.TryGetValue(eo, out var m) ? m : eo);
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Remap(item, map));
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
