namespace Orvek.Engine.Core;

/// <summary>Runs one callback so that its failure is logged and ends only that call.</summary>
internal static class Invoke
{
    public static void Safely(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    public static void Safely(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>Runs every handler of a multicast callback on its own: one that throws is logged and the rest still run.</summary>
    public static void Each<T>(Action<T>? handlers, T argument)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <inheritdoc cref="Each{T}(Action{T}, T)"/>
    public static void Each(Action? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            Safely((Action)handler);
        }
    }
}
