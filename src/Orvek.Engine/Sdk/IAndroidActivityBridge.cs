namespace Orvek.Engine.Sdk;

/// <summary>The engine's bridge to the application's Android activity.</summary>
public interface IAndroidActivityBridge
{
    /// <summary>The current activity, or null where there is none.</summary>
    IAndroidObject? GetCurrentActivity();
}
