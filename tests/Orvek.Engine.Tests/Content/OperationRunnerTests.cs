using Orvek.Engine.Core;
using Orvek.Engine.Content;

namespace Orvek.Engine.Tests.Content;

public sealed class OperationRunnerTests
{
    /// <summary>Every reading of the clock moves it 20 ms on, as if each operation step took that long.</summary>
    private sealed class SlowStepsClock : IClock
    {
        private double _now;

        public double Now => _now += 0.02;
    }

    private sealed class OneStepOperation : ContentOperation
    {
        protected override void OnStart()
        {
        }

        protected override void OnStep() => Finish(true);
    }

    [Fact]
    public void Operations_are_stepped_within_the_time_slice_and_the_rest_wait_for_the_next_frame()
    {
        var runner = new OperationRunner(new SlowStepsClock(), TimeSpan.FromMilliseconds(30));
        var operations = Enumerable.Range(0, 5).Select(_ => new OneStepOperation()).ToList();
        using var system = new ContentSystem(new ContentSystemOptions { CacheRoot = Path.Combine(Path.GetTempPath(), "orvek-runner-" + Guid.NewGuid().ToString("N")) });
        foreach (var operation in operations) runner.Start(operation, system);

        runner.Update();
        var afterFirstFrame = operations.Count(o => o.Task.IsCompleted);
        runner.Update();
        runner.Update();

        Assert.Equal(2, afterFirstFrame);
        Assert.All(operations, o => Assert.True(o.Task.IsCompleted));
        Directory.Delete(system.Options.CacheRoot, true);
    }
}
