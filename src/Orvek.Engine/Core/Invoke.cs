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
}
