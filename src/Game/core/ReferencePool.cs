/*
 * Hands out and takes back reusable objects through static calls keyed by exact type. A call finds
 * or creates the type's ReferenceCollection under the map's lock, then lets that collection do the
 * work under its own queue lock. Calls that receive a Type, and Release, first run the optional
 * strict check, whereas the generic forms rely on their compile-time constraints. The map and the
 * strict switch are static, so all callers share them, and GetAllReferencePoolInfos copies the
 * counters out for inspection.
 */
using Engine;

namespace Zelk.Pool;

/// <summary>An object the reference pool can reuse; <see cref="Clear"/> runs on every release.</summary>
public interface IReference
{
    /// <summary>
    /// As a default interface method this is reached through an IReference variable; a class that
    /// wants it on its own type declares its own, as TimeAction does.
    /// </summary>
    void Release() => ReferencePool.Release(this);

    /// <summary>
    /// Acquire resets nothing, so whatever is not cleared here is still set when the object is
    /// reused. Dropping delegates and object references also stops an idle object from keeping
    /// others alive.
    /// </summary>
    void Clear();
}

/// <summary>A failed pool operation; the message says what was wrong.</summary>
public sealed class ReferencePoolException : Exception
{
    public ReferencePoolException() { }

    public ReferencePoolException(string message) : base(message) { }

    public ReferencePoolException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>A snapshot of one type's free queue and counters.</summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Auto)]
public readonly struct ReferencePoolInfo
{
    private readonly Type m_Type;
    /// <summary>
    /// The short name without namespace, so two types may share it; the Type itself tells them
    /// apart.
    /// </summary>
    internal readonly string m_TypeName;
    private readonly int m_UnusedReferenceCount;
    private readonly int m_UsingReferenceCount;
    private readonly int m_AcquireReferenceCount;
    private readonly int m_ReleaseReferenceCount;
    private readonly int m_AddReferenceCount;
    private readonly int m_RemoveReferenceCount;

    public ReferencePoolInfo(Type type, int unusedReferenceCount, int usingReferenceCount, int acquireReferenceCount,
        int releaseReferenceCount, int addReferenceCount, int removeReferenceCount)
    {
        m_Type = type;
        m_TypeName = type.Name;
        m_UnusedReferenceCount = unusedReferenceCount;
        m_UsingReferenceCount = usingReferenceCount;
        m_AcquireReferenceCount = acquireReferenceCount;
        m_ReleaseReferenceCount = releaseReferenceCount;
        m_AddReferenceCount = addReferenceCount;
        m_RemoveReferenceCount = removeReferenceCount;
    }

    public Type Type => m_Type;
    public int UnusedReferenceCount => m_UnusedReferenceCount;
    public int UsingReferenceCount => m_UsingReferenceCount;
    public int AcquireReferenceCount => m_AcquireReferenceCount;
    public int ReleaseReferenceCount => m_ReleaseReferenceCount;
    public int AddReferenceCount => m_AddReferenceCount;
    public int RemoveReferenceCount => m_RemoveReferenceCount;
}

/// <summary>
/// Process-wide reuse of small objects, one first-in first-out queue per exact type. Strict checking
/// (chosen by <see cref="ReferenceModule"/>) examines run-time types and catches a second release.
/// </summary>
public static partial class ReferencePool
{
    // The map doubles as its own lock.
    private static readonly Dictionary<Type, ReferenceCollection> s_ReferenceCollections = [];
    /// <summary>
    /// The nested collections read this flag on each release, so a change applies from the next
    /// call and does not examine objects already queued.
    /// </summary>
    private static bool m_EnableStrictCheck;

    public static bool EnableStrictCheck
    {
        get => m_EnableStrictCheck;
        set => m_EnableStrictCheck = value;
    }

    /// <summary>
    /// Counts types, not objects, and includes types whose queue is empty.
    /// </summary>
    public static int Count => s_ReferenceCollections.Count;

    public static ReferencePoolInfo[] GetAllReferencePoolInfos()
    {
        // Holding the map's lock keeps types from being added or dropped between sizing the array
        // and filling it.
        lock (s_ReferenceCollections)
        {
            var results = new ReferencePoolInfo[s_ReferenceCollections.Count];
            var index = 0;
            foreach (var collection in s_ReferenceCollections.Values)
            {
                results[index++] = new ReferencePoolInfo(collection.ReferenceType, collection.UnusedReferenceCount,
                    collection.UsingReferenceCount, collection.AcquireReferenceCount, collection.ReleaseReferenceCount,
                    collection.AddReferenceCount, collection.RemoveReferenceCount);
            }
            return results;
        }
    }

    /// <summary>Drops every free object and every collection; objects handed out stay valid.</summary>
    public static void ClearAll()
    {
        lock (s_ReferenceCollections)
        {
            foreach (var collection in s_ReferenceCollections.Values) collection.RemoveAll();
            // The counters go with the collections. An object still in use that is released later
            // gets a new collection, whose in-use count goes from 0 to -1.
            s_ReferenceCollections.Clear();
        }
    }

    public static T Acquire<T>() where T : class, IReference, new() =>
        GetReferenceCollection(typeof(T)).Acquire<T>();

    public static IReference Acquire(Type? referenceType)
    {
        InternalCheckReferenceType(referenceType);
        return GetReferenceCollection(referenceType).Acquire();
    }

    public static void Release(IReference? reference)
    {
        if (reference is null) throw new ReferencePoolException("Reference is invalid.");
        // The run-time type is used, so an object released through a base class or interface
        // variable returns to the queue it was acquired from.
        var referenceType = reference.GetType();
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Release(reference);
    }

    public static void Add<T>(int count) where T : class, IReference, new() =>
        GetReferenceCollection(typeof(T)).Add<T>(count);

    public static void Add(Type? referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Add(count);
    }

    /// <summary>
    /// Nothing is built here, so T needs no new() constraint. A type not seen before gets an empty
    /// collection, from which 0 objects are removed.
    /// </summary>
    public static void Remove<T>(int count) where T : class, IReference =>
        GetReferenceCollection(typeof(T)).Remove(count);

    public static void Remove(Type? referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Remove(count);
    }

    public static void RemoveAll<T>() where T : class, IReference =>
        GetReferenceCollection(typeof(T)).RemoveAll();

    /// <summary>
    /// Empties the queue but keeps the collection in the map, so its counters carry on, unlike
    /// after ClearAll.
    /// </summary>
    public static void RemoveAll(Type? referenceType)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).RemoveAll();
    }

    private static void InternalCheckReferenceType(Type? referenceType)
    {
        // With strict checking off, a wrong type gets past this point and fails only later, for
        // example when Activator cannot build it or the cast to IReference fails.
        if (!m_EnableStrictCheck) return;
        // Null has to be ruled out first, because the tests below read members of the type.
        if (referenceType is null)
            throw new ReferencePoolException("Reference type is invalid.");
        // IsClass is false for interfaces and structs, and an abstract class cannot be
        // instantiated.
        if (!referenceType.IsClass || referenceType.IsAbstract)
            throw new ReferencePoolException("Reference type is not a non-abstract class type.");
        if (!typeof(IReference).IsAssignableFrom(referenceType))
            throw new ReferencePoolException($"Reference type '{referenceType.FullName}' is invalid.");
    }

    private static ReferenceCollection GetReferenceCollection(Type? referenceType)
    {
        // Repeats the null test because the strict check may be switched off, and a null key would
        // make the dictionary throw its own exception type.
        if (referenceType is null) throw new ReferencePoolException("ReferenceType is invalid.");
        // Lookup and insert share one lock, so two threads asking for a new type at once get the
        // same collection instead of the second Add failing on a duplicate key.
        lock (s_ReferenceCollections)
        {
            if (!s_ReferenceCollections.TryGetValue(referenceType, out var collection))
            {
                collection = new ReferenceCollection(referenceType);
                s_ReferenceCollections.Add(referenceType, collection);
            }
            return collection;
        }
    }
}
