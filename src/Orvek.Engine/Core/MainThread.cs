namespace Orvek.Engine.Core;

/// <summary>The current engine's main thread and its synchronization context.</summary>
public static class MainThread
{
    public static MainThreadContext Context => EngineRuntime.Current.Context;

    public static bool IsCurrent => Context.IsOwnerThread;

    /// <summary>Queues an action for the next drain of the main-thread context; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Context.Post(static state => ((Action)state!)(), action);
    }
}
