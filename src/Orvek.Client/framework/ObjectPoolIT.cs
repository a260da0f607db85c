namespace OrvekTS;

/// <summary>An object the class object pool can take back; the hook resets it.</summary>
public interface ObjectPoolIT
{
    void recycleToObjectPool();
}
