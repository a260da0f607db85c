namespace Orvek.Engine.Content;

/// <summary>Small whole-file requests (versions, manifests) over the system's one HTTP client.</summary>
internal static class ContentHttp
{
    public const long MaxSmallFileBytes = 64L * 1024 * 1024;

    public static async Task<byte[]> GetSmallFileAsync(HttpClient client, string url, int timeoutSeconds)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)));
        using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"{(int)response.StatusCode} {response.ReasonPhrase} : {url}", null, response.StatusCode);
        if (response.Content.Headers.ContentLength > MaxSmallFileBytes) throw new InvalidDataException("file too large: " + url);
        await using var body = await response.Content.ReadAsStreamAsync(cts.Token);
        using var memory = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(buffer, cts.Token)) > 0)
        {
            if (memory.Length + read > MaxSmallFileBytes) throw new InvalidDataException("file too large: " + url);
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    /// <summary>Main server first; the fallback server when the main one fails.</summary>
    public static async Task<byte[]> GetWithFallbackAsync(HttpClient client, IRemoteServices remote, string fileName, string query, int timeoutSeconds)
    {
        var escaped = ContentPaths.EscapeForUrl(fileName);
        try
        {
            return await GetSmallFileAsync(client, remote.GetRemoteMainURL(escaped) + query, timeoutSeconds);
        }
        catch (Exception) when (remote.GetRemoteFallbackURL(escaped) != remote.GetRemoteMainURL(escaped))
        {
            return await GetSmallFileAsync(client, remote.GetRemoteFallbackURL(escaped) + query, timeoutSeconds);
        }
    }

    public static string TimeStampQuery() => "?t=" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
}
