/*
 * Routes each request to the collection for its class, creating that collection on first use.
 * Calls that take a Type, and Release, check the type first; the generic ones rely on their
 * constraints. GetReferenceCollection then looks up the collection under the map lock and lets the
 * lock go before the collection works under its own. Callers acquire an object, use it, and
 * release it once, after which they must no longer touch it.
 */
namespace OrvekTS;

/// <summary>
/// Process-wide pool of reusable objects, one FIFO queue per class. The map lock is always taken
/// before a queue lock, never the other way round.
/// </summary>
public static partial class ReferencePool
{
    /// <summary>
    /// The dictionary is also the map lock, so it is read and changed only while locked.
    /// </summary>
    private static readonly Dictionary<Type, ReferenceCollection> s_ReferenceCollections = new();
    /// <summary>
    /// One switch for the collections of all classes; it decides whether a repeated release throws
    /// or is ignored.
    /// </summary>
    private static volatile bool m_EnableStrictCheck;

    public static bool EnableStrictCheck
    {
        get => m_EnableStrictCheck;
        set => m_EnableStrictCheck = value;
    }

    public static int Count
    {
        get
        {
            lock (s_ReferenceCollections)
            {
                return s_ReferenceCollections.Count;
            }
        }
    }

    public static void Init()
    {
    }

    public static ReferencePoolInfo[] GetAllReferencePoolInfos()
    {
        lock (s_ReferenceCollections)
        {
            var infos = new ReferencePoolInfo[s_ReferenceCollections.Count];
            var index = 0;
            foreach (var collection in s_ReferenceCollections.Values)
            {
                // Snapshot takes the queue lock inside the map lock, so code holding a queue lock
                // must not call back into the map.
                infos[index++] = collection.Snapshot();
            }
            return infos;
        }
    }

    public static void ClearAll()
    {
        lock (s_ReferenceCollections)
        {
            foreach (var collection in s_ReferenceCollections.Values)
            {
                // A thread that looked up a collection earlier may still be using it, though it is
                // about to leave the map.
                collection.RemoveAll();
            }
            // The counters go with the collections. An object held across this call is later
            // released into a new collection that starts from zero.
            s_ReferenceCollections.Clear();
        }
    }

    /// <summary>
    /// The new() constraint already rules out interfaces and abstract classes, so no type check is
    /// needed.
    /// </summary>
    public static T Acquire<T>() where T : class, IReference, new() =>
        GetReferenceCollection(typeof(T)).Acquire<T>();

    public static IReference Acquire(Type referenceType)
    {
        // Must come before the lookup, which would otherwise register a collection for an unfit
        // type.
        CheckReferenceType(referenceType);
        return GetReferenceCollection(referenceType).Acquire();
    }

    /// <summary>
    /// Clears the object and queues it for reuse. Scripts may hand over anything; what is not a reusable object is
    /// refused as no reference at all.
    /// </summary>
    public static void Release(object? reference)
    {
        // The pattern also fails on null, so null gets the same exception as an object of the
        // wrong kind.
        if (reference is not IReference released)
        {
            throw new ArgumentException("Reference is invalid.");
        }
        // The runtime type decides the queue: a derived object released through a base variable
        // goes to the derived class's collection.
        var referenceType = released.GetType();
        CheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Release(released);
    }

    public static void Add<T>(int count) where T : class, IReference, new() =>
        GetReferenceCollection(typeof(T)).Add<T>(count);

    public static void Add(Type referenceType, int count)
    {
        CheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Add(count);
    }

    public static void Remove<T>(int count) where T : class, IReference =>
        GetReferenceCollection(typeof(T)).Remove(count);

    /// <summary>
    /// Drops idle objects only; those in use are not affected.
    /// </summary>
    public static void Remove(Type referenceType, int count)
    {
        CheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Remove(count);
    }

    public static void RemoveAll<T>() where T : class, IReference =>
        GetReferenceCollection(typeof(T)).RemoveAll();

    public static void RemoveAll(Type referenceType)
    {
        CheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).RemoveAll();
    }

    // Checked whatever the strict switch says: an unfit type must be refused before an object is
    // made or a counter moves, not fail on a cast afterwards.
    private static void CheckReferenceType(Type? referenceType)
    {
        if (referenceType == null)
        {
            throw new ArgumentException("Reference type is invalid.");
        }
        // IsClass is false for interfaces and structs but true for abstract classes, hence the
        // second test.
        if (!referenceType.IsClass || referenceType.IsAbstract)
        {
            throw new ArgumentException("Reference type is not a non-abstract class type.");
        }
        if (!typeof(IReference).IsAssignableFrom(referenceType))
        {
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Reference type '{0}' is invalid.", referenceType.FullName));
        }
    }

    private static ReferenceCollection GetReferenceCollection(Type? referenceType)
    {
        if (referenceType == null)
        {
            throw new ArgumentException("ReferenceType is invalid.");
        }
        // Lookup and insertion share one lock, so two threads asking for a new type get the same
        // collection.
        lock (s_ReferenceCollections)
        {
            // Any lookup registers a missing type, even one made by Remove, so Count can include
            // classes with nothing queued.
            if (!s_ReferenceCollections.TryGetValue(referenceType, out var collection))
            {
                collection = new ReferenceCollection(referenceType);
                s_ReferenceCollections.Add(referenceType, collection);
            }
            return collection;
        }
    }
}
