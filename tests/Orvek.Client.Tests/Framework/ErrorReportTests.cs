using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

[Collection(ConsoleCollection.Name)]
public sealed class ErrorReportTests : IAsyncLifetime
{
    private readonly List<string> bodies = new();
    private WebApplication? server;
    private string address = "";
    private int status = 200;
    private TaskCompletionSource? gate;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel().UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        server = builder.Build();
        server.MapPost("/report", async (HttpContext context) =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            lock (bodies)
            {
                bodies.Add(body);
            }
            if (gate != null)
            {
                await gate.Task;
            }
            context.Response.StatusCode = status;
        });
        await server.StartAsync();
        var root = server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        address = root + "/report";
        Logger.ResetReportsForTests();
    }

    public async Task DisposeAsync()
    {
        gate?.TrySetResult();
        await Logger.PendingUpload;
        URLSetting.REPORT_ERROR_URL = null;
        Logger.ResetReportsForTests();
        await server!.DisposeAsync();
    }

    private static void Tick(int times)
    {
        for (var i = 0; i < times; i++)
        {
            Logger.CheckReportError();
        }
    }

    [Fact]
    public async Task The_fifth_tick_posts_the_collected_errors_and_nothing_more_goes_until_it_completes()
    {
        URLSetting.REPORT_ERROR_URL = address;
        gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Logger.AddError("e1");
        Logger.AddError("");
        Logger.AddError(null);
        Logger.AddError("e2");
        Tick(4);
        Assert.Empty(bodies);
        Tick(1);
        Assert.Equal(0, Logger.Counter);
        Logger.AddError("e3");
        Tick(10);
        Assert.False(Logger.CanTakeError);
        gate.SetResult();
        await Logger.PendingUpload;
        Assert.True(Logger.CanTakeError);
        Tick(5);
        await Logger.PendingUpload;
        Assert.Equal(new[] { "e1 | \ne2 | \n", "e3 | \n" }, bodies);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/report")]
    [InlineData("/relative/report")]
    public void Without_a_usable_address_the_errors_are_kept_and_the_collector_stays_armed(string? unusable)
    {
        URLSetting.REPORT_ERROR_URL = unusable;
        Logger.AddError("kept");
        Tick(5);
        Assert.True(Logger.CanTakeError);
        Assert.Equal(new[] { "kept" }, Logger.CollectedErrors);
        Assert.Empty(bodies);
    }

    [Fact]
    public async Task A_failed_upload_rearms_the_collector_and_keeps_its_errors_for_the_next_one()
    {
        URLSetting.REPORT_ERROR_URL = address;
        status = 500;
        Logger.AddError("first");
        Tick(5);
        await Logger.PendingUpload;
        Assert.True(Logger.CanTakeError);
        Assert.Equal(new[] { "first" }, Logger.CollectedErrors);

        status = 200;
        Logger.AddError("second");
        Tick(5);
        await Logger.PendingUpload;
        Assert.Empty(Logger.CollectedErrors);
        Assert.Equal("first | \nsecond | \n", bodies[^1]);
    }

    [Fact]
    public async Task While_the_endpoint_keeps_failing_only_the_newest_errors_are_kept_and_the_next_report_counts_the_dropped()
    {
        URLSetting.REPORT_ERROR_URL = address;
        status = 500;
        var next = 0;
        for (var round = 0; round < 4; round++)
        {
            for (var i = 0; i < 40; i++)
            {
                Logger.AddError("e" + next++);
            }
            Tick(5);
            await Logger.PendingUpload;
            Assert.InRange(Logger.CollectedErrors.Length, 1, 100);
        }

        Assert.Equal(Enumerable.Range(60, 100).Select(i => "e" + i), Logger.CollectedErrors);
        Assert.True(bodies.Max(b => b.Length) < 100 * 12, "a failing endpoint made the reports grow");
        status = 200;
        Tick(5);
        await Logger.PendingUpload;
        Assert.Equal("60 earlier errors were dropped | \n" + string.Concat(Enumerable.Range(60, 100).Select(i => "e" + i + " | \n")), bodies[^1]);
        Assert.Empty(Logger.CollectedErrors);

        Logger.AddError("later");
        Tick(5);
        await Logger.PendingUpload;
        Assert.Equal("later | \n", bodies[^1]);
    }

    [Fact]
    public void With_nothing_collected_the_counter_wraps_at_the_first_multiple_of_five_past_a_thousand()
    {
        var highest = 0;
        for (var i = 0; i < 1010; i++)
        {
            Logger.CheckReportError();
            highest = Math.Max(highest, Logger.Counter);
        }
        Assert.Equal(1004, highest);
        Assert.Equal(5, Logger.Counter);
    }
}
