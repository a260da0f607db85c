namespace Orvek.Engine.Net;

/// <summary>The process's one HttpClient: one connection pool for every request the host makes.</summary>
public static class SharedHttpClient
{
    private static readonly Lazy<HttpClient> s_client = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    }));

    public static HttpClient Instance => s_client.Value;
}
