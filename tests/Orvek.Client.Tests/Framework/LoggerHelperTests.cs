/*
 * Checks how log records reach the main thread: LoggerHelper queues them and an engine step drains
 * the queue. Logger's static forms go through the helper, and a worker that finds none posts its
 * record to the main thread, where Engine.Pump runs it. Each test opens its own EngineScope, so it
 * starts without a helper.
 */
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

public class LoggerHelperTests
{
    [Fact]
    public void Records_queued_from_workers_are_drained_by_the_next_frame()
    {
        using var scope = new EngineScope();
        var helper = LoggerHelper.Instance;
        // Even numbers go in as plain records and odd ones as errors, so both kinds share the one
        // queue.
        Parallel.For(0, 500, i => helper.LogToMainThread(
            i % 2 == 0 ? LoggerHelper.LOG_TYPE.LOG : LoggerHelper.LOG_TYPE.LOG_ERR, "m" + i));
        Assert.Equal(500, helper.QueuedCount);
        scope.Engine.Step();
        Assert.Equal(0, helper.QueuedCount);
        Assert.Equal("LoggerHelper", helper.SceneObject!.Name);
    }

    [Fact]
    public void A_worker_that_finds_no_helper_posts_the_first_record_to_the_main_thread()
    {
        using var scope = new EngineScope();
        var worker = new Thread(() => Logger.LogErrorToMainThread("from {0}", "worker"));
        worker.Start();
        worker.Join();
        // The worker has finished, yet no Boot object exists: the helper is not made on the
        // worker, and the record waits for Pump.
        Assert.Null(SceneObject.Find("Boot"));
        scope.Engine.Pump();
        Assert.Equal(1, LoggerHelper.Instance.QueuedCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void LogToMainThread_follows_the_development_build_and_the_error_form_always_queues(bool development, int logged)
    {
        using var scope = new EngineScope(developmentBuild: development);
        Logger.LogToMainThread("n={0}", 1);
        // Boot is looked up first because reading Instance would create the helper; no Boot means
        // nothing was queued.
        Assert.Equal(logged, SceneObject.Find("Boot") == null ? 0 : LoggerHelper.Instance.QueuedCount);
        Logger.LogErrorToMainThread("e");
        // The error adds one record in either build, so the total is 0 + 1 or 1 + 1.
        Assert.Equal(logged + 1, LoggerHelper.Instance.QueuedCount);
    }

    [Fact]
    public void DestroySelf_empties_the_queue_and_forgets_the_helper()
    {
        using var scope = new EngineScope();
        var helper = LoggerHelper.Instance;
        helper.LogToMainThread(LoggerHelper.LOG_TYPE.LOG, "x");
        helper.DestroySelf();
        Assert.Equal(0, helper.QueuedCount);
        // Instance is read again only after this step, and then gives a new helper.
        scope.Engine.Step();
        Assert.NotSame(helper, LoggerHelper.Instance);
        Assert.Equal(new[] { typeof(LoggerHelper) }, LoggerHelperExporter.ScriptCallHost);
    }
}
