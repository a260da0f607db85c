/*
 * Stores the idle objects of one class and counts what happens to them. Acquire takes the oldest
 * idle object or makes one when the queue is empty; Release clears an object and puts it back. The
 * queue and the idle set change together under the queue's lock, while the counters move by
 * interlocked steps, partly outside it. Objects in use are only counted, not tracked, so the
 * collection holds no link to them.
 */
namespace OrvekTS;

public static partial class ReferencePool
{
    /// <summary>The idle objects of one class and its counters; the queue has its own lock.</summary>
    private sealed class ReferenceCollection
    {
        /// <summary>
        /// Its monitor also guards m_Idle, so both must be changed within the same lock.
        /// </summary>
        private readonly Queue<IReference> m_References = new();
        // Mirrors the queue so that a second release of an idle object is found without a scan.
        private readonly HashSet<IReference> m_Idle = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Queued objects are of exactly this type, because the pool chooses the collection by
        /// runtime type.
        /// </summary>
        private readonly Type m_ReferenceType;
        /// <summary>
        /// Acquires less accepted releases: two acquires and one release leave 1. Add and Remove do
        /// not touch it.
        /// </summary>
        private int m_UsingReferenceCount;
        private int m_AcquireReferenceCount;
        private int m_ReleaseReferenceCount;
        /// <summary>
        /// Counts objects made, whether by Add in advance or by Acquire on an empty queue.
        /// </summary>
        private int m_AddReferenceCount;
        private int m_RemoveReferenceCount;

        public ReferenceCollection(Type referenceType) => m_ReferenceType = referenceType;

        public Type ReferenceType => m_ReferenceType;

        public int UnusedReferenceCount
        {
            get
            {
                lock (m_References)
                {
                    return m_References.Count;
                }
            }
        }

        /// <summary>
        /// The values are read one after another, so under concurrent use they may not belong to
        /// the same instant.
        /// </summary>
        public ReferencePoolInfo Snapshot() => new(m_ReferenceType, UnusedReferenceCount,
            Volatile.Read(ref m_UsingReferenceCount), Volatile.Read(ref m_AcquireReferenceCount),
            Volatile.Read(ref m_ReleaseReferenceCount), Volatile.Read(ref m_AddReferenceCount),
            Volatile.Read(ref m_RemoveReferenceCount));

        public T Acquire<T>() where T : class, IReference, new()
        {
            if (typeof(T) != m_ReferenceType)
            {
                throw new InvalidOperationException("Type is invalid.");
            }
            // An empty queue yields null here, which leads to making a new object.
            var reference = TakeIdle() as T;
            if (reference == null)
            {
                reference = new T();
                Interlocked.Increment(ref m_AddReferenceCount);
            }
            CountAcquire();
            return reference;
        }

        public IReference Acquire()
        {
            var reference = TakeIdle();
            if (reference == null)
            {
                // Needs a public parameterless constructor; if creation throws, no counter has
                // moved yet.
                reference = (IReference)Activator.CreateInstance(m_ReferenceType)!;
                Interlocked.Increment(ref m_AddReferenceCount);
            }
            CountAcquire();
            return reference;
        }

        public void Release(IReference reference)
        {
            // Runs before the lock and the duplicate check, so an idle object released again is
            // cleared again. If it throws, the queue and counters stay as they were.
            reference.Clear();
            lock (m_References)
            {
                // The set compares by identity, so two distinct objects that are equal by value
                // can both be idle.
                if (!m_Idle.Add(reference))
                {
                    // Queued twice, the object would later be handed to two holders at once.
                    if (m_EnableStrictCheck)
                    {
                        throw new InvalidOperationException("The reference has been released.");
                    }
                    // Without the strict check a repeated release ends here, leaving the queue and
                    // counters unchanged.
                    return;
                }
                m_References.Enqueue(reference);
            }
            Interlocked.Increment(ref m_ReleaseReferenceCount);
            Interlocked.Decrement(ref m_UsingReferenceCount);
        }

        public void Add<T>(int count) where T : class, IReference, new()
        {
            if (typeof(T) != m_ReferenceType)
            {
                throw new InvalidOperationException("Type is invalid.");
            }
            AddMade(count, static () => new T());
        }

        public void Add(int count) =>
            AddMade(count, () => (IReference)Activator.CreateInstance(m_ReferenceType)!);

        public void Remove(int count)
        {
            lock (m_References)
            {
                // Limits the request to what is idle: 5 asked with 3 queued removes 3, and a
                // negative count removes none.
                var n = Math.Min(Math.Max(count, 0), m_References.Count);
                Interlocked.Add(ref m_RemoveReferenceCount, n);
                for (var i = 0; i < n; i++)
                {
                    // Both must let go of the object, or the set would keep it alive and refuse a
                    // later release.
                    m_Idle.Remove(m_References.Dequeue());
                }
            }
        }

        public void RemoveAll()
        {
            lock (m_References)
            {
                // Must read the count before the queue is cleared, or it would add 0.
                Interlocked.Add(ref m_RemoveReferenceCount, m_References.Count);
                m_References.Clear();
                m_Idle.Clear();
            }
        }

        private void AddMade(int count, Func<IReference> make)
        {
            if (count < 1)
            {
                return;
            }
            lock (m_References)
            {
                // Objects are made while the lock is held. If a constructor throws, those already
                // made stay queued and counted.
                for (var i = 0; i < count; i++)
                {
                    var made = make();
                    m_Idle.Add(made);
                    m_References.Enqueue(made);
                    Interlocked.Increment(ref m_AddReferenceCount);
                }
            }
        }

        private IReference? TakeIdle()
        {
            lock (m_References)
            {
                if (m_References.Count == 0)
                {
                    return null;
                }
                var reference = m_References.Dequeue();
                // Leaving the idle set is what allows the new holder to release the object later.
                m_Idle.Remove(reference);
                return reference;
            }
        }

        private void CountAcquire()
        {
            Interlocked.Increment(ref m_UsingReferenceCount);
            Interlocked.Increment(ref m_AcquireReferenceCount);
        }
    }
}
