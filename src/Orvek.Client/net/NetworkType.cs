/// <summary>Transport of a channel.</summary>
public enum NetworkType
{
    WebSocket = 0,
}
