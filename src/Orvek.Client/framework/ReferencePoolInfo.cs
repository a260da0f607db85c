/*
 * Carries a fixed set of counters together with the type they belong to. The constructor copies
 * its arguments into read-only fields and the properties hand them back, so a value does not
 * follow later changes in whatever was counted. Nothing is checked or derived here: negative or
 * mutually inconsistent counts are kept as given.
 */
namespace OrvekTS;

/// <summary>A snapshot of one reference collection's counters.</summary>
public struct ReferencePoolInfo
{
    private readonly Type? m_Type;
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
        m_UnusedReferenceCount = unusedReferenceCount;
        m_UsingReferenceCount = usingReferenceCount;
        m_AcquireReferenceCount = acquireReferenceCount;
        m_ReleaseReferenceCount = releaseReferenceCount;
        m_AddReferenceCount = addReferenceCount;
        m_RemoveReferenceCount = removeReferenceCount;
    }

    /// <summary>
    /// Null in a default value of this struct, which skips the constructor and leaves all counters
    /// at 0.
    /// </summary>
    public Type? Type => m_Type;
    public int UnusedReferenceCount => m_UnusedReferenceCount;
    public int UsingReferenceCount => m_UsingReferenceCount;
    public int AcquireReferenceCount => m_AcquireReferenceCount;
    public int ReleaseReferenceCount => m_ReleaseReferenceCount;
    public int AddReferenceCount => m_AddReferenceCount;
    public int RemoveReferenceCount => m_RemoveReferenceCount;
}
