/*
 * Runs the script-facing HTTP calls against a loopback server that echoes each request as text, so
 * a single string shows what was sent. Start creates the engine scope, issues the request and
 * collects replies with the thread they arrived on; RunFrames then steps the engine until the
 * awaited effect appears. Each test disposes the scope in a finally block, while the server lives
 * from InitializeAsync to DisposeAsync. Failures deliver no callback in several cases, so those
 * tests wait on captured console lines or the request queue instead.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Http;
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Net;

[Collection(SharedStaticsCollection.Name)]
public sealed class HttpReqTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by the server's handler and read by the test thread, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> requests = new();
    private LoopbackServer server = null!;
    private EngineScope scope = null!;
    private int mainThread;

    /// <summary>
    /// The echo is method, X- headers, content type, content length and body joined by bars, with
    /// "-" for an absent type or length. It is queued before the response is written, so a request
    /// counts even when its reply is refused. A path such as /status/404 sets that status, and
    /// /unreadable announces a charset that does not exist.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync(async context =>
        {
            var request = context.Request;
            using var reader = new StreamReader(request.Body, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            var headers = request.Headers.Where(h => h.Key.StartsWith("X-")).Select(h => h.Key + "=" + h.Value);
            string echo = string.Join("|", request.Method, string.Join(";", headers), request.ContentType ?? "-",
                request.ContentLength?.ToString() ?? "-", body);
            requests.Enqueue(echo);
            if (request.Path.StartsWithSegments("/status", out var rest))
            {
                context.Response.StatusCode = int.Parse(rest.Value!.Trim('/'));
            }
            if (request.Path.StartsWithSegments("/unreadable"))
            {
                context.Response.ContentType = "text/plain; charset=no-such-charset";
            }
            await context.Response.WriteAsync(echo);
        });
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private string Url(string path) => new Uri(server.Http, path).ToString();

    /// <summary>Runs frames until <paramref name="done"/> or <paramref name="seconds"/> of real time have passed (by default only a guard against a hang).</summary>
    private void RunFrames(Func<bool> done, double seconds = 30)
    {
        var until = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && until.Elapsed.TotalSeconds < seconds)
        {
            scope.Engine.Step();
            Thread.Sleep(2);
        }
        // Three more frames give a wrongly repeated callback the chance to show up before the test
        // counts replies.
        scope.Engine.Step(3);
    }

    /// <summary>
    /// Must run on the thread that later calls RunFrames, because that thread is recorded as the
    /// main one. The returned lists are live: they are empty now and fill while frames run.
    /// </summary>
    private (List<string> Replies, List<bool> OnMain) Start(Action<Action<string>> request)
    {
        scope = new EngineScope();
        mainThread = Environment.CurrentManagedThreadId;
        var replies = new List<string>();
        var onMain = new List<bool>();
        request(text =>
        {
            replies.Add(text);
            onMain.Add(Environment.CurrentManagedThreadId == mainThread);
        });
        // Never inside the starting call.
        Assert.Empty(replies);
        return (replies, onMain);
    }

    [Fact]
    public void Get_sets_the_header_pairs_and_calls_back_on_the_main_thread()
    {
        var (replies, onMain) = Start(cb => API.HttpReqGet(Url("get"), cb, "X-A", "1", "X-B", "2"));
        try
        {
            RunFrames(() => replies.Count > 0);
            Assert.Equal(["GET|X-A=1;X-B=2|-|-|"], replies);
            Assert.Equal([true], onMain);
            Assert.Equal("HttpReq", HttpReq.Instance.SceneObject!.Name);
        }
        finally
        {
            scope.Dispose();
        }
    }

    /// <summary>
    /// The text is encoded as a whole, separators included: = becomes %3d and &amp; becomes %26, so
    /// a=1&amp;b=2 grows from 7 to 13 characters. Empty data sends a zero length and no content
    /// type.
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2", "POST||application/x-www-form-urlencoded|13|a%3d1%26b%3d2")]
    [InlineData("", "POST||-|0|")]
    public void Form_post_sends_the_encoded_text(string data, string expected)
    {
        var (replies, _) = Start(cb => API.HttpReqPost(Url("post"), data, cb));
        try
        {
            RunFrames(() => replies.Count > 0);
            Assert.Equal([expected], replies);
        }
        finally
        {
            scope.Dispose();
        }
    }

    /// <summary>
    /// The two Chinese characters take three bytes each in UTF-8, so the 13-character text has a
    /// content length of 17. Using the character count would cut the body short. A repeated header
    /// name keeps both values in the order given.
    /// </summary>
    [Fact]
    public void Json_post_sends_the_utf8_length_and_headers_in_order_without_blocking()
    {
        string json = "{\"name\":\"网络\"}";
        var (replies, onMain) = Start(cb => API.HttpPost(Url("json"), json, cb, "X-A", "1", "X-A", "2"));
        try
        {
            RunFrames(() => replies.Count > 0);
            Assert.Equal(["POST|X-A=1, 2|application/json|" + Encoding.UTF8.GetByteCount(json) + "|" + json], replies);
            Assert.Equal([true], onMain);
        }
        finally
        {
            scope.Dispose();
        }
    }

    [Theory]
    [InlineData("get", 404)]
    [InlineData("get", 500)]
    [InlineData("json", 500)]
    [InlineData("post", 404)]
    public void Error_statuses_make_no_callback_and_write_the_error_text(string kind, int status)
    {
        // The line is the engine's own, written whether or not the scripts switched debug logging on.
        Log.ResetForTests();
        using var console = new ConsoleCapture();
        string url = Url("status/" + status);
        var (replies, _) = Start(cb =>
        {
            switch (kind)
            {
                case "get": API.HttpReqGet(url, cb); break;
                case "post": API.HttpReqPost(url, "x=1", cb); break;
                default: API.HttpPost(url, "{}", cb); break;
            }
        });
        try
        {
            // No reply will come, so the logged status line is the signal to stop. Assert.Single
            // on the queue then shows that the failed request was not sent again.
            RunFrames(() => console.Lines.Any(l => l.Text.Contains(status.ToString())));
            Assert.Empty(replies);
            Assert.Single(requests);
            Assert.Contains(console.Lines, l => l.Text.StartsWith("HTTP/1.1 " + status));
        }
        finally
        {
            scope.Dispose();
        }
    }

    /// <summary>
    /// The two outcomes exclude each other: a get or form post calls back with an empty string and
    /// logs no decoding line, while a json post logs exactly one and never calls back. That is why
    /// the expected line count is 1 - callbacks.
    /// </summary>
    [Theory]
    [InlineData("get", 1)]
    [InlineData("post", 1)]
    [InlineData("json", 0)]
    public void A_reply_that_cannot_be_decoded_still_calls_back_a_get_and_a_form_post_but_ends_a_json_post(string kind, int callbacks)
    {
        using var console = new ConsoleCapture();
        string url = Url("unreadable");
        var (replies, _) = Start(cb =>
        {
            switch (kind)
            {
                case "get": API.HttpReqGet(url, cb); break;
                case "post": API.HttpReqPost(url, "x=1", cb); break;
                default: API.HttpPost(url, "{}", cb); break;
            }
        });
        try
        {
            RunFrames(() => replies.Count > 0 || console.Lines.Any(l => l.Text.Contains("decoded")));
            Assert.Equal(callbacks, replies.Count);
            Assert.All(replies, r => Assert.Equal("", r));
            Assert.Equal(1 - callbacks, console.Lines.Count(l => l.Text.StartsWith("The reply body could not be decoded", StringComparison.Ordinal)));
        }
        finally
        {
            scope.Dispose();
        }
    }

    /// <summary>
    /// The path is not part of the echo. The get reply is "GET||-|-|", 9 bytes, just one over the
    /// limit of 8, and the json reply is longer still.
    /// </summary>
    [Theory]
    [InlineData("get")]
    [InlineData("json")]
    public void A_reply_past_the_configured_limit_makes_no_callback_and_names_the_limit(string kind)
    {
        using var console = new ConsoleCapture();
        Orvek.Client.Host.BootSettings.Current = new Orvek.Client.Host.BootSettings { MaxHttpReplyBytes = 8 };
        string url = Url("a-path-long-enough-for-the-echo");
        var (replies, _) = Start(cb =>
        {
            if (kind == "get") API.HttpReqGet(url, cb);
            else API.HttpPost(url, "{}", cb);
        });
        try
        {
            RunFrames(() => console.Lines.Any(l => l.Text.Contains("limit")));
            Assert.Empty(replies);
            Assert.Contains(console.Lines, l => l.Text.Contains("limit of 8 bytes"));
        }
        finally
        {
            // The settings are static, so the small limit would carry over into later tests if it
            // were not replaced here.
            Orvek.Client.Host.BootSettings.Current = new Orvek.Client.Host.BootSettings();
            scope.Dispose();
        }
    }

    /// <summary>
    /// The header arguments are name and value pairs, so one or three of them cannot be matched up.
    /// The error is logged and not thrown to the caller, which is why the second call still runs
    /// and two exception entries are expected.
    /// </summary>
    [Fact]
    public void An_unpaired_header_fails_before_anything_is_sent()
    {
        var logged = new List<LogEntry>();
        void OnLog(LogEntry entry) => logged.Add(entry);
        EngineLog.MessageLogged += OnLog;
        var (replies, _) = Start(cb =>
        {
            API.HttpReqGet(Url("get"), cb, "X-A");
            API.HttpPost(Url("json"), "{}", cb, "X-A", "1", "X-B");
        });
        try
        {
            // The condition never holds, so frames run for the full half second, leaving time for
            // a request that should not exist to reach the server.
            RunFrames(() => false, 0.5);
            Assert.Empty(replies);
            Assert.Empty(requests);
            Assert.Equal(2, logged.Count(e => e.Severity == LogSeverity.Exception));
        }
        finally
        {
            EngineLog.MessageLogged -= OnLog;
            scope.Dispose();
        }
    }

    [Fact]
    public void A_request_without_callback_is_still_made()
    {
        Start(_ => API.HttpReqGet(Url("get"), null));
        try
        {
            // With a null callback the only visible effect is on the server, so the wait is on the
            // request queue.
            RunFrames(() => !requests.IsEmpty);
            Assert.Single(requests);
        }
        finally
        {
            scope.Dispose();
        }
    }
}
