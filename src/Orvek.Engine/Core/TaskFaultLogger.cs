namespace Orvek.Engine.Core;

/// <summary>Sends faults of tasks that nobody awaited to the console instead of dropping them.</summary>
internal static class TaskFaultLogger
{
    private static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0)
        {
            TaskScheduler.UnobservedTaskException += OnUnobserved;
        }
    }

    private static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        var fault = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception;
        EngineLog.Exception(fault);
        e.SetObserved();
    }
}
