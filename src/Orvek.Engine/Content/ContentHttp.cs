/*
 * Downloads small files into memory under a time and size limit. GetWithFallbackAsync escapes the
 * name, asks the main server and, on failure, the fallback, each through GetSmallFileAsync.
 */
namespace Orvek.Engine.Content;

/// <summary>Small whole-file requests (versions, manifests) over the system's one HTTP client.</summary>
internal static class ContentHttp
{
    /// <summary>The file's bytes; a file longer than <paramref name="limit"/> fails as soon as that is known.</summary>
    public static async Task<byte[]> GetSmallFileAsync(HttpClient client, string url, int timeoutSeconds, long limit)
    {
        // One timer covers headers and body together; zero or negative timeouts become one second.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)));
        // Returning once the headers are in lets the stated length be checked before any body is
        // read.
        using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"{(int)response.StatusCode} {response.ReasonPhrase} : {url}", null, response.StatusCode);
        // Without a Content-Length header this comparison is false, and the count in the loop
        // enforces the limit.
        if (response.Content.Headers.ContentLength > limit) throw TooLarge(url, limit);
        await using var body = await response.Content.ReadAsStreamAsync(cts.Token);
        using var memory = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(buffer, cts.Token)) > 0)
        {
            // Checked before writing, so the memory stream never holds more than the limit.
            if (memory.Length + read > limit) throw TooLarge(url, limit);
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    /// <summary>Main server first; the fallback server when the main one fails.</summary>
    public static async Task<byte[]> GetWithFallbackAsync(ContentSystem system, IRemoteServices remote, string fileName, string query, int timeoutSeconds)
    {
        var escaped = ContentPaths.EscapeForUrl(fileName);
        var limit = system.Options.MaxSmallFileBytes;
        try
        {
            return await GetSmallFileAsync(system.Http, remote.GetRemoteMainURL(escaped) + query, timeoutSeconds, limit);
        }
        catch (Exception) when (remote.GetRemoteFallbackURL(escaped) != remote.GetRemoteMainURL(escaped))
        {
            // The second attempt has its own full timeout, and its error reaches the caller. When
            // both addresses are equal the filter lets the first error through without a retry.
            return await GetSmallFileAsync(system.Http, remote.GetRemoteFallbackURL(escaped) + query, timeoutSeconds, limit);
        }
    }

    public static string TimeStampQuery() => "?t=" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static InvalidDataException TooLarge(string url, long limit) =>
        new(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the file is longer than the limit of {limit} bytes: {url}"));
}
