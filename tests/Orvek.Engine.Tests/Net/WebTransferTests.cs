/*
 * Exercises WebTransfer against a loopback HTTP server whose reply depends on the request path:
 * status, bytes and charset paths give canned replies, and other paths echo the request back as
 * lines of text. A networked test builds a transfer, sets headers or limits on it while it is
 * still unsent, and hands it to Run, which sends it and waits. Network, HTTP and decoding failures
 * are then read from the transfer's own Result, Error, Text and Data, because they do not surface
 * as exceptions. Misuse by the caller, such as a line break in a header or a second send, does
 * throw.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Orvek.Engine.Net;

namespace Orvek.Engine.Tests.Net;

public class WebTransferTests
{
    /// <summary>Answers with the method, the headers the test sent, the content type and the body.</summary>
    private static Task<LoopbackServer> EchoServer() => LoopbackServer.StartAsync(async context =>
    {
        var request = context.Request;
        string path = request.Path.Value ?? "/";
        if (path.StartsWith("/status/"))
        {
            // The code must be set before the body is written, because the first write starts the
            // response and fixes its status and headers. "/status/404" is cut to "404" and parsed.
            context.Response.StatusCode = int.Parse(path["/status/".Length..]);
            await context.Response.WriteAsync("failure body");
            return;
        }
        if (path.StartsWith("/bytes/"))
        {
            // "/bytes/N" sends N bytes with their length; "/bytes/N/chunked" without it.
            string[] parts = path["/bytes/".Length..].Split('/');
            int count = int.Parse(parts[0]);
            if (parts.Length == 1)
            {
                // A declared length lets a client refuse the reply from its headers alone; without
                // one, an oversized body shows only as the arriving bytes are counted.
                context.Response.ContentLength = count;
            }
            // Sends blocks of 1000 and cuts the last to the remainder: 10001 gives ten full blocks
            // and then a single byte, so a limit of 10000 is passed only at the very end.
            for (int sent = 0; sent < count; sent += 1000)
            {
                await context.Response.Body.WriteAsync(new byte[Math.Min(1000, count - sent)].Select(_ => (byte)'a').ToArray());
                await context.Response.Body.FlushAsync();
            }
            return;
        }
        if (path.StartsWith("/charset/"))
        {
            string charset = path["/charset/".Length..];
            context.Response.ContentType = "text/plain; charset=" + charset;
            // In the last arm 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue, so
            // the body is malformed as UTF-8. Both "utf-8" and "no-such-charset" get it.
            byte[] body = charset switch
            {
                "gbk" => Encoding.GetEncoding("gbk").GetBytes("网络"),
                "iso-8859-1" => [0xE9],
                "utf-8-bom" => [0xEF, 0xBB, 0xBF, 0x61],
                _ => [0xC3, 0x28],
            };
            if (charset == "utf-8-bom")
            {
                // "utf-8-bom" is only a path name here, so the header is replaced with a real
                // charset before the body goes out.
                context.Response.ContentType = "text/plain; charset=utf-8";
            }
            await context.Response.Body.WriteAsync(body);
            return;
        }
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        string received = await reader.ReadToEndAsync();
        // Only X- headers are echoed, so headers the client adds by itself, such as Host, cannot
        // disturb the expected texts.
        var headers = request.Headers.Where(h => h.Key.StartsWith("X-")).Select(h => h.Key + "=" + h.Value);
        context.Response.ContentType = "text/plain";
        // A dash marks an absent content type or length, which keeps "no length" apart from a
        // length of 0.
        await context.Response.WriteAsync(string.Join("\n",
            request.Method, string.Join(";", headers), request.ContentType ?? "-", request.ContentLength?.ToString() ?? "-", received));
    });

    /// <summary>
    /// Returns the same transfer so that calls can be chained. The ten-second wait turns a hung
    /// transfer into a failed test.
    /// </summary>
    private static async Task<WebTransfer> Run(WebTransfer transfer)
    {
        await transfer.SendAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(transfer.IsDone);
        return transfer;
    }

    /// <summary>
    /// Non-ASCII text is escaped byte by byte from its UTF-8 form: é is C3 A9 and becomes "%c3%a9".
    /// A space becomes "%20" rather than a plus, so a literal plus has to be escaped as "%2b".
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2", "a%3d1%26b%3d2")]
    [InlineData("x y", "x%20y")]
    [InlineData("AZaz09()*-._~", "AZaz09()*-._~")]
    [InlineData("é+/", "%c3%a9%2b%2f")]
    public void Form_bodies_are_percent_encoded_in_lower_case(string text, string expected)
    {
        Assert.Equal(expected, Encoding.ASCII.GetString(FormEncoding.Encode(text)));
    }

    [Fact]
    public async Task Get_sends_the_headers_and_returns_the_body()
    {
        await using var server = await EchoServer();
        var transfer = WebTransfer.Get(new Uri(server.Http, "echo").ToString());
        transfer.SetRequestHeader("X-One", "1");
        transfer.SetRequestHeader("X-Two", "2");
        // Setting a name again replaces its value and moves it behind X-Two, as the echoed order
        // shows.
        transfer.SetRequestHeader("X-One", "again");
        await Run(transfer);
        Assert.Equal(WebTransferResult.Success, transfer.Result);
        Assert.Equal(200, transfer.ResponseCode);
        Assert.Equal("GET\nX-Two=2;X-One=again\n-\n-\n", transfer.Text);
    }

    [Fact]
    public async Task Form_post_sends_the_encoded_body_or_none_for_empty_text()
    {
        await using var server = await EchoServer();
        var transfer = await Run(WebTransfer.PostForm(new Uri(server.Http, "echo").ToString(), "a=1&b=2"));
        // The separators are escaped along with the rest, so seven characters grow to the 13 bytes
        // reported as the length.
        Assert.Equal("POST\n\napplication/x-www-form-urlencoded\n13\na%3d1%26b%3d2", transfer.Text);

        foreach (string? empty in new[] { "", null })
        {
            transfer = await Run(WebTransfer.PostForm(new Uri(server.Http, "echo").ToString(), empty));
            // Empty and null text both give a POST with no content type and a length of 0.
            Assert.Equal("POST\n\n-\n0\n", transfer.Text);
        }
    }

    [Fact]
    public async Task Raw_post_adds_repeated_headers_in_order_and_sends_the_byte_count()
    {
        await using var server = await EchoServer();
        var transfer = WebTransfer.Post(new Uri(server.Http, "echo").ToString(), Encoding.UTF8.GetBytes("{\"k\":\"é\"}"), "application/json");
        transfer.AddRequestHeader("X-A", "1");
        transfer.AddRequestHeader("X-A", "2");
        await Run(transfer);
        // The JSON has 9 characters, but é takes two bytes in UTF-8, hence 10.
        Assert.Equal("POST\nX-A=1, 2\napplication/json\n10\n{\"k\":\"é\"}", transfer.Text);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task Error_statuses_are_protocol_errors(int status)
    {
        await using var server = await EchoServer();
        var transfer = await Run(WebTransfer.Get(new Uri(server.Http, "status/" + status).ToString()));
        Assert.Equal(WebTransferResult.ProtocolError, transfer.Result);
        Assert.Equal(status, transfer.ResponseCode);
        Assert.StartsWith("HTTP/1.1 " + status, transfer.Error);
        // The server did send "failure body", yet the text of a refused request stays null; only
        // the code and the status line in Error are kept.
        Assert.Null(transfer.Text);
    }

    [Theory]
    [InlineData("gbk", "网络")]
    [InlineData("iso-8859-1", "é")]
    [InlineData("utf-8-bom", "a")]
    public async Task Bodies_are_decoded_by_their_charset(string charset, string expected)
    {
        await using var server = await EchoServer();
        var transfer = await Run(WebTransfer.Get(new Uri(server.Http, "charset/" + charset).ToString()));
        Assert.Equal(WebTransferResult.Success, transfer.Result);
        Assert.Equal(expected, transfer.Text);
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("no-such-charset")]
    public async Task A_body_that_cannot_be_decoded_is_an_error(string charset)
    {
        await using var server = await EchoServer();
        var transfer = await Run(WebTransfer.Get(new Uri(server.Http, "charset/" + charset).ToString()));
        Assert.Equal(WebTransferResult.DataProcessingError, transfer.Result);
        Assert.Null(transfer.Text);
        Assert.NotNull(transfer.Error);
    }

    /// <summary>
    /// The limit is inclusive: 10000 bytes pass and 10001 do not, whether or not the length was
    /// declared.
    /// </summary>
    [Theory]
    [InlineData("bytes/10001", false)]
    [InlineData("bytes/10001/chunked", false)]
    [InlineData("bytes/10000/chunked", true)]
    [InlineData("bytes/10000", true)]
    public async Task Reply_bodies_past_the_limit_are_refused_whole(string path, bool accepted)
    {
        await using var server = await EchoServer();
        var transfer = WebTransfer.Get(new Uri(server.Http, path).ToString());
        transfer.MaxReplyBytes = 10000;
        await Run(transfer);
        if (accepted)
        {
            Assert.Equal(WebTransferResult.Success, transfer.Result);
            Assert.Equal(10000, transfer.Text!.Length);
            return;
        }
        Assert.Equal(WebTransferResult.DataProcessingError, transfer.Result);
        Assert.Contains("10000 bytes", transfer.Error, StringComparison.Ordinal);
        Assert.Null(transfer.Data);
        Assert.Null(transfer.Text);
    }

    /// <summary>
    /// The three rows fail at different stages: a port where no listener is expected, a scheme that
    /// is not HTTP, and text that does not parse as an address. Each must still finish as a result,
    /// with a message.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not a url")]
    public async Task Unreachable_or_unusable_addresses_are_connection_errors(string url)
    {
        var transfer = await Run(WebTransfer.Get(url));
        Assert.Equal(WebTransferResult.ConnectionError, transfer.Result);
        Assert.False(string.IsNullOrEmpty(transfer.Error));
    }

    /// <summary>
    /// The check happens when the header is given, so no server is needed. A lone trailing newline
    /// is enough to be refused.
    /// </summary>
    [Theory]
    [InlineData("X-Bad\r\nInjected", "1")]
    [InlineData("X-Ok", "1\r\nInjected: 2")]
    [InlineData("X-Ok", "1\n")]
    public void Header_names_and_values_with_line_breaks_are_refused(string name, string value)
    {
        var transfer = WebTransfer.Get("http://127.0.0.1/");
        Assert.Throws<ArgumentException>(() => transfer.SetRequestHeader(name, value));
        Assert.Throws<ArgumentException>(() => transfer.AddRequestHeader(name, value));
    }

    [Fact]
    public async Task A_transfer_is_sent_once()
    {
        await using var server = await EchoServer();
        var transfer = await Run(WebTransfer.Get(new Uri(server.Http, "echo").ToString()));
        // The local function discards the task, so the exception must come from the SendAsync call
        // itself and not from awaiting it.
        Assert.Throws<InvalidOperationException>(SendAgain);
        void SendAgain() => _ = transfer.SendAsync();
        Assert.Throws<InvalidOperationException>(() => transfer.SetRequestHeader("X-Late", "1"));
    }
}
