namespace Orvek.Engine.Core;

/// <summary>The current engine's application state: quitting, platform, folders and identity.</summary>
public static class Application
{
    private static ApplicationState State => EngineRuntime.Current.Application;

    /// <summary>Raised once when a quit has gone through, after the components' quit callbacks.</summary>
    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }

    public static PlatformKind Platform
    {
        get => State.Platform;
        set => State.Platform = value;
    }

    public static bool IsEditor => State.IsEditor;

    /// <summary>A development build: the console shows more than errors, and development logging writes.</summary>
    public static bool IsDevelopmentBuild => State.IsDevelopmentBuild;

    public static string[] CommandLineArgs
    {
        get => State.CommandLineArgs;
        set => State.CommandLineArgs = value;
    }

    public static string DeviceId => State.DeviceId;

    public static bool RunInBackground
    {
        get => State.RunInBackground;
        set => State.RunInBackground = value;
    }

    public static string TemporaryDataPath => State.TemporaryDataPath;

    public static string PersistentDataPath => State.PersistentDataPath;

    /// <summary>The read-only content shipped with the application (one folder per package and the built-in list).</summary>
    public static string BuiltinContentPath => State.BuiltinContentPath;

    public static string Version
    {
        get => State.Version;
        set => State.Version = value;
    }

    /// <summary>Frames per second the host loop aims for; 0 runs unlimited.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.Current.Loop.TargetFrameRate;
        set => EngineRuntime.Current.Loop.TargetFrameRate = value;
    }

    public static bool QuitNow => State.QuitNow;

    /// <summary>Asks to quit; the quit filters decide at the end of the current frame.</summary>
    public static void Quit() => State.Quit();

    public static void RequestQuitFromWindow() => State.RequestQuitFromWindow();

    public static void AddQuitFilter(Func<bool> filter) => State.AddQuitFilter(filter);

    public static void RemoveQuitFilter(Func<bool> filter) => State.RemoveQuitFilter(filter);
}
