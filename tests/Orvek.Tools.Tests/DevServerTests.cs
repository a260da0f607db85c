/*
 * Starts a real development server for each test and talks to it over HTTP and WebSocket.
 * InitializeAsync writes a 100-byte file under the served folder and a secret beside that folder,
 * then starts the host; DisposeAsync stops it before deleting the files. Tests cover range
 * answers, faults queued with AddFault before the requests they should hit, captured statistics
 * posts, paths that try to leave the root, and the echo socket. The server also records its
 * requests, which lets a test compare both sides.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Orvek.DevServer;

namespace Orvek.Tools.Tests;

public sealed class DevServerTests : IAsyncLifetime
{
    private const string FilePath = "velmora/editor/PC/app_v1/data.bin";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvek-devserver-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Each byte equals its own index, so a wrong offset in an answer shows up as wrong values.
    /// </summary>
    private readonly byte[] _data = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();
    private readonly HttpClient _http = new();
    private DevServerHost _server = null!;

    private string Url => _server.BaseUrl + "/" + FilePath;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_root, "served", Path.GetDirectoryName(FilePath)!));
        File.WriteAllBytes(Path.Combine(_root, "served", FilePath), _data);
        // Lies one level above the served root, as the target for the path tests.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "secret");
        _server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = Path.Combine(_root, "served") });
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// An end past the file is cut to the last byte, so 90-500 gives 90-99. A start at 100 is
    /// already outside, and its 0 to -1 expects an empty body.
    /// </summary>
    [Theory]
    [InlineData(null, 200, 0, 99, null)]
    [InlineData("bytes=10-", 206, 10, 99, "bytes 10-99/100")]
    [InlineData("bytes=10-19", 206, 10, 19, "bytes 10-19/100")]
    [InlineData("bytes=90-500", 206, 90, 99, "bytes 90-99/100")]
    [InlineData("bytes=100-", 416, 0, -1, "bytes */100")]
    public async Task Range_requests_are_answered_with_the_asked_bytes(string? range, int status, int from, int to, string? contentRange)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url);
        // Added without validation so the header goes out exactly as written in the test data.
        if (range is not null) request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await _http.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(contentRange, response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(_data[from..(to + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Failing_faults_apply_to_the_next_N_matching_requests_only()
    {
        // Its path never matches, so it must neither fire nor block the fault behind it.
        _server.AddFault(new DevServerFault { PathContains = "other", FailStatus = 500 });
        _server.AddFault(new DevServerFault { PathContains = "data.bin", FailStatus = 503, Times = 2 });

        var statuses = new List<int>();
        for (var i = 0; i < 3; i++) statuses.Add((int)(await _http.GetAsync(Url)).StatusCode);

        Assert.Equal([503, 503, 200], statuses);
        // Failed answers are recorded too, in the order they were sent.
        Assert.Equal(statuses, _server.Requests.Select(r => r.Status));
    }

    [Fact]
    public async Task Body_faults_ignore_the_range_drop_the_length_change_one_byte_or_slow_down()
    {
        // Each fault serves one request and they are used up in the order added, so the four
        // requests below must stay in this same order.
        _server.AddFault(new DevServerFault { IgnoreRange = true, Times = 1 });
        _server.AddFault(new DevServerFault { Chunked = true, Times = 1 });
        _server.AddFault(new DevServerFault { TamperBody = true, Times = 1 });
        _server.AddFault(new DevServerFault { ThrottleBytesPerSecond = 1000, Times = 1 });

        using var ranged = new HttpRequestMessage(HttpMethod.Get, Url) { Headers = { Range = new RangeHeaderValue(50, null) } };
        using var ignored = await _http.SendAsync(ranged);
        using var chunked = await _http.GetAsync(Url);
        var tampered = await _http.GetByteArrayAsync(Url);
        var throttled = await _http.GetByteArrayAsync(Url);

        // The request asked for bytes from 50 on, yet the whole file comes back with 200 instead
        // of 206.
        Assert.Equal(HttpStatusCode.OK, ignored.StatusCode);
        Assert.Equal(_data, await ignored.Content.ReadAsByteArrayAsync());
        Assert.True(chunked.Headers.TransferEncodingChunked);
        // NonValidated shows only headers that were received; the ContentLength property could
        // compute a length from the buffered body.
        Assert.False(chunked.Content.Headers.NonValidated.Contains("Content-Length"));
        Assert.Equal(_data, await chunked.Content.ReadAsByteArrayAsync());
        Assert.Equal(1, tampered.Zip(_data).Count(p => p.First != p.Second));
        Assert.Equal(_data, throttled);
    }

    [Fact]
    public async Task A_dropped_connection_delivers_exactly_the_first_K_bytes()
    {
        _server.AddFault(new DevServerFault { DropAfterBytes = 40, Times = 1 });
        // Returning after the headers matters: with the default option GetAsync would read the
        // body itself and throw before the partial bytes could be seen.
        using var response = await _http.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();

        await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(received));

        // The copy writes what arrives before it fails, so the stream holds the 40 bytes sent
        // before the drop.
        Assert.Equal(_data[..40], received.ToArray());
    }

    [Fact]
    public async Task Statistics_posts_are_captured_and_answered()
    {
        const string body = "{\"event_id\":\"100\",\"deviceId\":\"d\",\"channel\":\"Channel08\"}";
        using var response = await _http.PostAsync(_server.BaseUrl + "/game-event/store", new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.True(response.IsSuccessStatusCode);
        Assert.Equal(body, Assert.Single(_server.StatisticsPosts));
    }

    /// <summary>
    /// The client's Uri collapses plain dot segments before sending, while encoded slashes and
    /// backslashes reach the server and must be handled there.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/velmora/..%2f..%2fsecret.txt")]
    [InlineData("/velmora%5c..%5c..%5csecret.txt")]
    public async Task Nothing_outside_the_root_is_ever_served(string path)
    {
        using var response = await _http.GetAsync(_server.BaseUrl + path);
        Assert.NotEqual("secret", await response.Content.ReadAsStringAsync());
        Assert.False(response.IsSuccessStatusCode);
    }

    [Fact]
    public async Task The_command_refuses_a_missing_root()
    {
        // A root that doesn't exist and an unknown option both end with exit code 2, without
        // starting a server.
        Assert.Equal(2, await Program.Main(["--root", Path.Combine(_root, "missing")]));
        Assert.Equal(2, await Program.Main(["--bogus"]));
    }

    [Fact]
    public async Task The_echo_endpoint_sends_each_message_back_whole_and_of_its_kind()
    {
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        await socket.ConnectAsync(new Uri(_server.BaseUrl.Replace("http://", "ws://") + DevServerHost.EchoPath), default);
        var big = Enumerable.Range(0, 100_000).Select(i => (byte)i).ToArray();
        // Sent as two fragments, with the end flag only on the second; the echo must come back as
        // one message of 100,000 bytes.
        await socket.SendAsync(big.AsMemory(0, 50_000), System.Net.WebSockets.WebSocketMessageType.Binary, false, default);
        await socket.SendAsync(big.AsMemory(50_000), System.Net.WebSockets.WebSocketMessageType.Binary, true, default);
        await socket.SendAsync("回声"u8.ToArray(), System.Net.WebSockets.WebSocketMessageType.Text, true, default);

        var (kind1, bytes1) = await ReceiveAsync(socket);
        var (kind2, bytes2) = await ReceiveAsync(socket);

        Assert.Equal(System.Net.WebSockets.WebSocketMessageType.Binary, kind1);
        Assert.Equal(big, bytes1);
        Assert.Equal(System.Net.WebSockets.WebSocketMessageType.Text, kind2);
        Assert.Equal("回声", Encoding.UTF8.GetString(bytes2));
        // CloseAsync waits for the server's close frame, so CloseStatus is set once it returns.
        await socket.CloseAsync(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, "bye", default);
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, socket.CloseStatus);
    }

    /// <summary>
    /// Joins the fragments of one message: the 8192-byte buffer is smaller than the large message,
    /// so a single receive would return only part of it.
    /// </summary>
    private static async Task<(System.Net.WebSockets.WebSocketMessageType, byte[])> ReceiveAsync(System.Net.WebSockets.ClientWebSocket socket)
    {
        var buffer = new byte[8192];
        using var message = new MemoryStream();
        System.Net.WebSockets.WebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer, default);
            message.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);
        return (result.MessageType, message.ToArray());
    }
}
