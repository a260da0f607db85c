namespace OrvekTS;

// The misspelt name is part of the shared vocabulary.
public interface IPoolClaer
{
    void clearPool();
}
