/// <summary>Designer data for the network: where the server list is published.</summary>
public class NetworkConfig
{
    public string ServerListUrl = string.Empty;
}
