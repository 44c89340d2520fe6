/*
 * Holds the idle objects of one exact type, with counters of their traffic, as the per-type half
 * of ReferencePool. The pool looks up or creates the collection for a type and passes acquire,
 * release, pre-fill and trim calls on to it. Acquire takes the oldest idle object and builds one
 * only when the queue is empty, while Release clears the object and puts it at the tail.
 */
using Engine;

namespace Zelk.Pool;

public static partial class ReferencePool
{
    /// <summary>The free objects of one type and its usage counters.</summary>
    private sealed class ReferenceCollection
    {
        // The queue doubles as this collection's lock.
        private readonly Queue<IReference> m_References = new();
        private readonly Type m_ReferenceType;
        private int m_UsingReferenceCount;
        private int m_AcquireReferenceCount;
        private int m_ReleaseReferenceCount;
        /// <summary>
        /// Counts objects built, whether by pre-fill or by an acquire that found the queue empty.
        /// Add(3) and then four acquires leave 4 added, 4 acquired, 4 in use and 0 unused.
        /// </summary>
        private int m_AddReferenceCount;
        private int m_RemoveReferenceCount;

        public ReferenceCollection(Type referenceType) => m_ReferenceType = referenceType;

        public Type ReferenceType => m_ReferenceType;
        public int UnusedReferenceCount => m_References.Count;
        public int UsingReferenceCount => m_UsingReferenceCount;
        public int AcquireReferenceCount => m_AcquireReferenceCount;
        public int ReleaseReferenceCount => m_ReleaseReferenceCount;
        public int AddReferenceCount => m_AddReferenceCount;
        public int RemoveReferenceCount => m_RemoveReferenceCount;

        public T Acquire<T>() where T : class, IReference, new()
        {
            // The queue holds objects of exactly this type, which is what makes the cast below
            // valid.
            if (typeof(T) != m_ReferenceType) throw new ReferencePoolException("Type is invalid.");
            m_UsingReferenceCount++;
            m_AcquireReferenceCount++;
            lock (m_References)
            {
                if (m_References.Count > 0) return (T)m_References.Dequeue();
            }
            // The constructor runs after the lock is released, so a slow one does not hold up
            // other users of this queue.
            m_AddReferenceCount++;
            return new T();
        }

        public IReference Acquire()
        {
            m_UsingReferenceCount++;
            m_AcquireReferenceCount++;
            lock (m_References)
            {
                if (m_References.Count > 0) return m_References.Dequeue();
            }
            m_AddReferenceCount++;
            // Activator needs a public parameterless constructor here and throws without one,
            // since no new() constraint vouches for a run-time type.
            return (IReference)Activator.CreateInstance(m_ReferenceType)!;
        }

        public void Release(IReference reference)
        {
            // Clearing comes before queueing, so no other thread can acquire the object while it
            // is still being cleared.
            reference.Clear();
            lock (m_References)
            {
                // Contains scans the whole queue, so each strict release costs more as more
                // objects lie idle. A refused release returns before the counters change.
                if (m_EnableStrictCheck && m_References.Contains(reference))
                {
                    Log.Info("The reference has been released");
                    return;
                }
                m_References.Enqueue(reference);
                m_ReleaseReferenceCount++;
                m_UsingReferenceCount--;
            }
        }

        public void Add<T>(int count) where T : class, IReference, new()
        {
            if (typeof(T) != m_ReferenceType) throw new ReferencePoolException("Type is invalid.");
            lock (m_References)
            {
                // A negative count makes nothing and must not run the counter backwards.
                if (count > 0) m_AddReferenceCount += count;
                while (count-- > 0) m_References.Enqueue(new T());
            }
        }

        public void Add(int count)
        {
            lock (m_References)
            {
                if (count > 0) m_AddReferenceCount += count;
                while (count-- > 0) m_References.Enqueue((IReference)Activator.CreateInstance(m_ReferenceType)!);
            }
        }

        public void Remove(int count)
        {
            lock (m_References)
            {
                // Clamping keeps Dequeue from running on an empty queue: with 4 idle objects,
                // Remove(10) drops 4 and Remove(-1) drops none.
                var n = Math.Clamp(count, 0, m_References.Count);
                m_RemoveReferenceCount += n;
                while (n-- > 0) m_References.Dequeue();
            }
        }

        public void RemoveAll()
        {
            lock (m_References)
            {
                // Must be read before Clear, which sets Count to 0.
                m_RemoveReferenceCount += m_References.Count;
                m_References.Clear();
            }
        }
    }
}
