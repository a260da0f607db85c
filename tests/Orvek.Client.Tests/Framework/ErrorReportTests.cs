/*
 * Runs the error reporter in Logger against a real local web server and checks what is posted and
 * when. A test collects errors with AddError, drives time by calling Tick, awaits
 * Logger.PendingUpload and then compares the request bodies the server stored. The status and gate
 * fields let it make the server fail or hold back its answer. Logger and URLSetting are static, so
 * their state is reset around each test.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

public sealed class ErrorReportTests : IAsyncLifetime
{
    /// <summary>
    /// Filled under a lock by request handlers on server threads; tests await PendingUpload before
    /// they look for a body that was sent.
    /// </summary>
    private readonly List<string> bodies = new();
    private WebApplication? server;
    private string address = "";
    private int status = 200;
    /// <summary>
    /// While set and not completed, the server has stored the body but sends no answer, so the
    /// upload stays pending.
    /// </summary>
    private TaskCompletionSource? gate;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // server has started.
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
        // The gate has to open first: a test that failed early would otherwise leave the upload
        // unanswered, and the next line would wait for it.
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

    /// <summary>
    /// The empty and the null error leave no entry, so the first body is "e1 | \ne2 | \n". The ten
    /// ticks with e3 waiting would cover two more reports, but none goes out while the gate holds
    /// the first.
    /// </summary>
    [Fact]
    public async Task The_fifth_tick_posts_the_collected_errors_and_nothing_more_goes_until_it_completes()
    {
        URLSetting.REPORT_ERROR_URL = address;
        // With this option SetResult does not run the waiting request handler inline on the test's
        // own thread.
        gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Logger.AddError("e1");
        Logger.AddError("");
        Logger.AddError(null);
        Logger.AddError("e2");
        Tick(4);
        Assert.Empty(bodies);
        Tick(1);
        Logger.AddError("e3");
        Tick(10);
        gate.SetResult();
        // Whatever was sent has been answered once the last upload is: only the first went while it was out.
        await Logger.PendingUpload;
        Assert.Equal(new[] { "e1 | \ne2 | \n" }, bodies);
        Tick(5);
        await Logger.PendingUpload;
        Assert.Equal(new[] { "e1 | \ne2 | \n", "e3 | \n" }, bodies);
    }

    /// <summary>
    /// Five ticks with an unusable address neither send nor lose "kept"; once the address is valid,
    /// another five ticks deliver it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/report")]
    [InlineData("/relative/report")]
    public async Task Without_a_usable_address_the_errors_are_kept_and_the_collector_stays_armed(string? unusable)
    {
        URLSetting.REPORT_ERROR_URL = unusable;
        Logger.AddError("kept");
        Tick(5);
        await Logger.PendingUpload;
        Assert.Empty(bodies);

        URLSetting.REPORT_ERROR_URL = address;
        Tick(5);
        await Logger.PendingUpload;
        Assert.Equal(new[] { "kept | \n" }, bodies);
    }

    /// <summary>
    /// The answer 500 counts as a failure, so "first" stays collected and stands before "second" in
    /// the next body. After the 200 both are gone, and five more ticks add no third body.
    /// </summary>
    [Fact]
    public async Task A_failed_upload_rearms_the_collector_and_keeps_its_errors_for_the_next_one()
    {
        URLSetting.REPORT_ERROR_URL = address;
        status = 500;
        Logger.AddError("first");
        Tick(5);
        await Logger.PendingUpload;

        status = 200;
        Logger.AddError("second");
        Tick(5);
        await Logger.PendingUpload;
        Assert.Equal(new[] { "first | \n", "first | \nsecond | \n" }, bodies);

        // A report that went through is not sent again.
        Tick(5);
        await Logger.PendingUpload;
        Assert.Equal(2, bodies.Count);
    }

    /// <summary>
    /// Four rounds of 40 make 160 errors, e0 to e159. Since 100 are kept, e0 to e59 are lost, and
    /// the successful report opens with a note of 60 dropped errors followed by e60 to e159. The
    /// report after it carries no note, so success also clears the dropped count.
    /// </summary>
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
            Assert.InRange(Errors(bodies[^1]).Length, 1, 100);
        }

        Assert.True(bodies.Max(b => b.Length) < 100 * 12, "a failing endpoint made the reports grow");
        status = 200;
        Tick(5);
        await Logger.PendingUpload;
        Assert.Equal("60 earlier errors were dropped | \n" + string.Concat(Enumerable.Range(60, 100).Select(i => "e" + i + " | \n")), bodies[^1]);

        Logger.AddError("later");
        Tick(5);
        await Logger.PendingUpload;
        Assert.Equal("later | \n", bodies[^1]);
    }

    /// <summary>
    /// 1010 ticks are 202 full rounds of five, and with no errors collected none of them posts. The
    /// count therefore stands at the start of a round, and "late" must wait for exactly five more
    /// ticks.
    /// </summary>
    [Fact]
    public async Task The_cadence_keeps_every_fifth_tick_across_the_counter_s_wrap_past_a_thousand()
    {
        URLSetting.REPORT_ERROR_URL = address;
        Tick(1010);
        Logger.AddError("late");
        Tick(4);
        await Logger.PendingUpload;
        Assert.Empty(bodies);
        Tick(1);
        await Logger.PendingUpload;
        Assert.Equal(new[] { "late | \n" }, bodies);
    }

    /// <summary>The collected errors a report lists, without its note of dropped ones.</summary>
    private static string[] Errors(string body) =>
        body.Split(" | \n", StringSplitOptions.RemoveEmptyEntries).Where(e => !e.EndsWith("earlier errors were dropped", StringComparison.Ordinal)).ToArray();
}
