/// <summary>A type of the global namespace, reached as host.GlobalPool; static, so it refuses construction.</summary>
public static class GlobalPool
{
    public static int Size = 3;
}
