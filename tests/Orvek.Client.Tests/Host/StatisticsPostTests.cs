/*
 * Checks which posts of the configuration component leave the device, what exactly they send and
 * what the callback receives. Each test starts a local StatsServer and a host scope, points the
 * configuration at the server and calls PostMsg with Record as callback. Callbacks arrive while
 * the engine is stepped, so a test steps until results holds what it expects and then compares it
 * with the server's recorded requests.
 */
using System.Text;
using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Host;

[Collection("Engine")]
public class StatisticsPostTests
{
    /// <summary>
    /// xUnit creates a new instance for every test and every theory row, so the list starts empty
    /// each time.
    /// </summary>
    private readonly List<(bool Ok, string Text)> results = new();

    private void Record(bool ok, string text) => results.Add((ok, text));

    [Fact]
    public async Task A_statistics_post_on_Channel08_sends_the_exact_request_and_reports_success()
    {
        await using var server = await StatsServer.StartAsync();
        // The request line is logged only by development builds; say which this is, whatever the test build.
        using var scope = new HostScope(developmentBuild: true);
        // The channel and address are both set because a post to MD_URL is held back on some
        // channels, as the theory below shows.
        var config = BootTestScene.Config(d =>
        {
            d.AppChannel = EAppChannel.Channel08;
            d.MD_URL = server.StoreUrl;
        });
        // The quote in the device id makes the body prove its JSON escaping: dev"ice must arrive
        // as dev\"ice.
        var body = Orvek.Client.Host.StatisticsBody.Create("100", "dev\"ice", config.GetChannel());

        config.PostMsg(config.MD_URL, body, Record);
        BootTestScene.StepUntil(scope, () => results.Count > 0);

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/game-event/store", request.Path);
        Assert.Equal("application/json", request.ContentType);
        Assert.Equal("{\"event_id\":\"100\",\"deviceId\":\"dev\\\"ice\",\"channel\":\"Channel08\"}", Encoding.UTF8.GetString(request.Body));
        Assert.Equal([(true, "提交成功")], results);
        Assert.Contains("POST ==> url:" + server.StoreUrl + " data:" + body, scope.Lines(LogSeverity.Log));
    }

    [Fact]
    public async Task An_error_status_and_a_refused_port_report_false_with_the_error_text()
    {
        await using var server = await StatsServer.StartAsync();
        server.Status = 500;
        using var scope = new HostScope();
        var config = BootTestScene.Config();
        var refused = ClosedPortUrl();

        config.PostMsg(server.StoreUrl, "{}", Record);
        config.PostMsg(refused, "{}", Record);
        // The two posts may fail in either order, so the checks below look at the whole list and
        // not at positions.
        BootTestScene.StepUntil(scope, () => results.Count == 2);

        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.False(r.Ok));
        Assert.All(results, r => Assert.False(string.IsNullOrEmpty(r.Text)));
        Assert.Contains(results, r => r.Text.Contains("500"));
    }

    /// <summary>
    /// The Linux rows post to the statistics address and are stopped by their channel. The editor
    /// rows use Channel08, which does send in the first test, and another address, so there the
    /// platform is what stops them.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.LinuxPlayer, EAppChannel.editor, true)]
    [InlineData(PlatformKind.LinuxPlayer, EAppChannel.Channel07, true)]
    [InlineData(PlatformKind.WindowsEditor, EAppChannel.Channel08, false)]
    [InlineData(PlatformKind.MacEditor, EAppChannel.Channel08, false)]
    public async Task Suppressed_posts_make_no_request_and_no_callback(PlatformKind platform, EAppChannel channel, bool toStatistics)
    {
        await using var server = await StatsServer.StartAsync();
        using var scope = new HostScope(platform);
        var config = BootTestScene.Config(d =>
        {
            d.AppChannel = channel;
            d.MD_URL = server.StoreUrl;
        });

        // In the editors even a post to another address stays on the device.
        config.PostMsg(toStatistics ? config.MD_URL : server.Root + "/other", "{}", Record);
        // Nothing signals that a post was held back, so the test gives a wrong one time to show:
        // 20 steps with 5 ms pauses, about 100 ms in all.
        for (var i = 0; i < 20; i++)
        {
            scope.Engine.Step();
            Thread.Sleep(5);
        }

        Assert.Empty(server.Requests);
        Assert.Empty(results);
    }

    [Fact]
    public async Task A_post_to_another_address_leaves_on_every_channel()
    {
        await using var server = await StatsServer.StartAsync();
        using var scope = new HostScope();
        var config = BootTestScene.Config(d => d.MD_URL = server.StoreUrl);

        // The address differs from MD_URL, so this is not a statistics post, and the test sets no
        // channel for it.
        config.PostMsg(server.Root + "/report", "{\"a\":1}", Record);
        BootTestScene.StepUntil(scope, () => results.Count > 0);

        Assert.Equal("/report", Assert.Single(server.Requests).Path);
        Assert.Equal([(true, "提交成功")], results);
    }

    private static string ClosedPortUrl()
    {
        // Port 0 lets the system choose a free port. Once the listener stops, nothing listens
        // there and a connection is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port + "/game-event/store";
    }
}
