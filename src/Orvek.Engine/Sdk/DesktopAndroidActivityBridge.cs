namespace Orvek.Engine.Sdk;

/// <summary>The desktop has no Android activity, so nothing can ever be sent to one.</summary>
public sealed class DesktopAndroidActivityBridge : IAndroidActivityBridge
{
    public static readonly DesktopAndroidActivityBridge Instance = new();

    private DesktopAndroidActivityBridge()
    {
    }

    public IAndroidObject? GetCurrentActivity() => null;
}
