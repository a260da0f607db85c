/*
 * Carries one HTTP request from construction to a final result that the owner can poll or await. A
 * factory method builds the request, headers may be changed until SendAsync, and a worker then
 * runs RunAsync, which reads the reply under a size cap, stores the raw bytes, checks the status
 * and decodes the text. Failures along that path are turned into a result and an error message by
 * End instead of being thrown to the awaiting caller. The properties are filled in by the worker
 * as it goes, so they are complete only once IsDone is true.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Orvek.Engine.Net;

/// <summary>
/// One web request over the shared client, sent once; it reports how it ended and the body decoded
/// by the charset of the reply (UTF-8 when none is named).
/// </summary>
public sealed class WebTransfer
{
    /// <summary>64 MiB: replies are held whole in memory, so a peer must not choose their size.</summary>
    public const long DefaultMaxReplyBytes = 64L * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly HttpRequestMessage _request;
    /// <summary>
    /// Null until SendAsync; a non-null value also blocks a second send and further header changes.
    /// </summary>
    private Task? _sending;

    /// <summary>
    /// Runs before the first transfer is created, so Decode can look up code-page charsets by name;
    /// without the registration GetEncoding would reject gbk.
    /// </summary>
    static WebTransfer()
    {
        // Replies from game back-ends may name legacy charsets such as gbk.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    private WebTransfer(HttpMethod method, string url, HttpContent? content, HttpClient? client)
    {
        _client = client ?? SharedHttpClient.Instance;
        Url = url;
        Uri? uri = Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            ? parsed
            : null;
        _request = new HttpRequestMessage(method, uri) { Content = content };
    }

    public string Url { get; }

    public bool IsDone => _sending?.IsCompleted == true;

    public WebTransferResult Result { get; private set; } = WebTransferResult.InProgress;

    /// <summary>
    /// Stays 0 until reply headers arrive, and so also after a connection error.
    /// </summary>
    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>
    /// Set for error statuses too, so the body of a 404 can be read; null when the body was too
    /// long or broke off.
    /// </summary>
    public byte[]? Data { get; private set; }

    /// <summary>
    /// Set only on success; an error status or a failed decode leaves it null while Data keeps the
    /// bytes.
    /// </summary>
    public string? Text { get; private set; }

    /// <summary>The longest reply body taken; a longer one ends the transfer as a data-processing error.</summary>
    public long MaxReplyBytes { get; set; } = DefaultMaxReplyBytes;

    public static WebTransfer Get(string url, HttpClient? client = null) => new(HttpMethod.Get, url, null, client);

    /// <summary>A form post: no body for an empty text, otherwise the text percent-encoded.</summary>
    public static WebTransfer PostForm(string url, string? text, HttpClient? client = null)
    {
        HttpContent? content = null;
        if (!string.IsNullOrEmpty(text))
        {
            content = new ByteArrayContent(FormEncoding.Encode(text));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        }
        return new WebTransfer(HttpMethod.Post, url, content, client);
    }

    public static WebTransfer Post(string url, byte[] body, string contentType, HttpClient? client = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var content = new ByteArrayContent(body);
        // Parse accepts parameters, as in "text/plain; charset=utf-8", and throws on a malformed
        // type before a transfer exists.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return new WebTransfer(HttpMethod.Post, url, content, client);
    }

    /// <summary>Sets a header, replacing an earlier value of the same name.</summary>
    public void SetRequestHeader(string name, string value)
    {
        // The checks run before the removal, so a value they refuse leaves the earlier header in
        // place.
        HttpHeaders headers = HeadersFor(name, value);
        headers.Remove(name);
        headers.Add(name, value);
    }

    /// <summary>Adds a header value after any earlier ones of the same name.</summary>
    public void AddRequestHeader(string name, string value) => HeadersFor(name, value).Add(name, value);

    /// <summary>Starts the transfer on a worker; the task completes when it has ended, and never faults.</summary>
    public Task SendAsync()
    {
        if (_sending is not null)
        {
            throw new InvalidOperationException("A web transfer can be sent only once.");
        }
        _sending = Task.Run(RunAsync);
        return _sending;
    }

    private HttpHeaders HeadersFor(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        // A line break would end the header on the wire and let the rest pass as another header.
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            throw new ArgumentException("Header names and values must not contain CR or LF.", nameof(value));
        }
        if (_sending is not null)
        {
            throw new InvalidOperationException("Headers cannot change once the transfer was sent.");
        }
        // .NET keeps headers that describe the body in a separate collection on the content. With
        // a body, Content-Type therefore goes there and replaces the one set by the factory
        // method; without a body, the request's own collection is used.
        bool isContentHeader = name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
            || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase) || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);
        return isContentHeader && _request.Content is not null ? _request.Content.Headers : _request.Headers;
    }

    private async Task RunAsync()
    {
        if (_request.RequestUri is null)
        {
            End(WebTransferResult.ConnectionError, "The address is not an http:// or https:// URL.");
            return;
        }
        HttpResponseMessage response;
        try
        {
            // Returns as soon as the headers are in. The default option would buffer the whole
            // body first, before ReadCappedAsync could limit it.
            response = await _client.SendAsync(_request, HttpCompletionOption.ResponseHeadersRead);
        }
        catch (Exception e)
        {
            End(WebTransferResult.ConnectionError, e.Message);
            return;
        }
        // Disposal also covers the early returns, where part of the body may be left unread.
        using (response)
        {
            ResponseCode = (int)response.StatusCode;
            byte[]? body;
            try
            {
                // A connection lost during the body ends here as a data-processing error, with
                // ResponseCode already set.
                body = await ReadCappedAsync(response.Content, MaxReplyBytes);
            }
            catch (Exception e)
            {
                End(WebTransferResult.DataProcessingError, e.Message);
                return;
            }
            if (body is null)
            {
                End(WebTransferResult.DataProcessingError, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"The reply is longer than the limit of {MaxReplyBytes} bytes."));
                return;
            }
            Data = body;
            // Checked after Data is stored and before decoding, so an error page in an unknown
            // charset is still reported by its status, for example "HTTP/1.1 404 Not Found".
            if (ResponseCode >= 400)
            {
                End(WebTransferResult.ProtocolError, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}"));
                return;
            }
            try
            {
                // An unknown charset name raises ArgumentException, and bytes invalid in the
                // charset raise DecoderFallbackException; both are caught below.
                Text = Decode(body, response.Content.Headers.ContentType?.CharSet);
            }
            catch (Exception e) when (e is ArgumentException or DecoderFallbackException)
            {
                End(WebTransferResult.DataProcessingError, "The reply body could not be decoded: " + e.Message);
                return;
            }
            End(WebTransferResult.Success, null);
        }
    }

    /// <summary>The whole body, or null as soon as it is known to be longer than <paramref name="limit"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long limit)
    {
        // A chunked reply declares no length; comparing null gives false, and the loop below does
        // the counting.
        if (content.Headers.ContentLength > limit)
        {
            return null;
        }
        await using Stream stream = await content.ReadAsStreamAsync();
        using var memory = new MemoryStream();
        byte[] buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer)) > 0)
        {
            // Tested before the write, so memory never holds more than the limit. With a limit of
            // 20000 and 16384 bytes held, a read of 3616 still fits and one of 3617 returns null.
            if (memory.Length + read > limit)
            {
                return null;
            }
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    private static string Decode(byte[] body, string? charset)
    {
        // The charset parameter may arrive in quotes, as in charset="utf-8", which the lookup
        // would not recognise.
        string name = string.IsNullOrWhiteSpace(charset) ? "utf-8" : charset.Trim().Trim('"');
        // The exception fallbacks make invalid bytes fail the transfer instead of turning into
        // replacement characters.
        Encoding encoding = Encoding.GetEncoding(name, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        ReadOnlySpan<byte> bytes = body;
        // GetString does not drop a byte order mark, so a UTF-8 body starting with EF BB BF would
        // otherwise yield text with an invisible first character.
        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (!preamble.IsEmpty && bytes.StartsWith(preamble))
        {
            bytes = bytes[preamble.Length..];
        }
        return encoding.GetString(bytes);
    }

    private void End(WebTransferResult result, string? error)
    {
        // Result is assigned last, after Data, Text and Error, because leaving InProgress is what
        // marks the outcome as decided.
        Error = error;
        Result = result;
    }
}
