namespace OrvekTS;

/// <summary>An object the reference pool can hand out again; <see cref="Clear"/> returns it to its empty state.</summary>
public interface IReference
{
    void Clear();
}
