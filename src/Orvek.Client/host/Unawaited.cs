using Orvek.Engine.Core;

namespace Orvek.Client.Host;

/// <summary>
/// Runs tasks that nobody awaits. A failure is always written to the console at once: left to the
/// unobserved-task hook it would appear only when the collector happens to run, if ever.
/// </summary>
internal static class Unawaited
{
    public static Task Run(Func<Task> start)
    {
        Task task;
        try
        {
            task = start();
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }

        Observe(task);
        return task;
    }

    private static async void Observe(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
