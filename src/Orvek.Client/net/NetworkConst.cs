/// <summary>Network constants shared with the scripts' protocol.</summary>
public static class NetworkConst
{
    public const string ServiceName = "game";
}
