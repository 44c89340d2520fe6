using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine;

/// <summary>
/// A plain object created on first use under a lock. A constructor that throws leaves no instance behind,
/// so the next access tries again.
/// </summary>
public class SingletonBase<T> where T : class, new()
{
    private static T? instance;
    private static readonly Lock locker = new();

    public static T Instance
    {
        get
        {
            var current = Volatile.Read(ref instance);
            if (current is not null) return current;
            lock (locker)
            {
                current = instance;
                if (current is null)
                {
                    current = Construct();
                    Volatile.Write(ref instance, current);
                }
                return current;
            }
        }
    }

    // new T() wraps a constructor's failure; the caller gets the original exception.
    private static T Construct()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Forgets the instance; only tests call this, the game keeps it for the whole process.</summary>
    internal static void ResetForTests()
    {
        lock (locker) instance = null;
    }
}

/// <summary>
/// A component that makes its own persistent object on first use, and again after that object was destroyed.
/// It does not look for one already placed in the scene.
/// </summary>
public class SingletonAutoMonoBase<T> : Component where T : SingletonAutoMonoBase<T>, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (!Alive(instance))
            {
                var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
                DontDestroyOnLoad(go);
                instance = go.AddComponent<T>();
            }
            return instance;
        }
    }
}
