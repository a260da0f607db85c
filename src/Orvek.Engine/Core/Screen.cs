namespace Orvek.Engine.Core;

/// <summary>The current engine's screen size in pixels (1920 by 1080 until the host reports its window).</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    public static int Width => EngineRuntime.Current.Screen.Width;

    public static int Height => EngineRuntime.Current.Screen.Height;

    public static int SleepTimeout
    {
        get => EngineRuntime.Current.Screen.SleepTimeout;
        set => EngineRuntime.Current.Screen.SleepTimeout = value;
    }
}
