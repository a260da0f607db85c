using Orvek.Engine.Core;

namespace Orvek.Engine.Sdk;

/// <summary>
/// Where the client finds the channel SDK, its scheduler and the Android bridge. The app installs
/// them from the settings at start-up; tests install fakes and call <see cref="Reset"/>. The defaults
/// bind to the engine that is current when they are first read. Main thread only.
/// </summary>
public static class ChannelSdkRuntime
{
    private static IChannelSdk? sdk;
    private static ISdkScheduler? scheduler;
    private static IAndroidActivityBridge androidBridge = DesktopAndroidActivityBridge.Instance;

    /// <summary>Runs SDK work on later frames of the current engine until another scheduler is installed.</summary>
    public static ISdkScheduler Scheduler
    {
        get => scheduler ??= EngineSdkScheduler.AttachTo(EngineRuntime.Current);
        set => scheduler = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The channel SDK; the desktop simulation with default settings until another is installed.</summary>
    public static IChannelSdk Sdk
    {
        get => sdk ??= CreateSimulation(new SimulatedSdkSettings());
        set => sdk = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The Android activity bridge; on the desktop there is no activity.</summary>
    public static IAndroidActivityBridge AndroidBridge
    {
        get => androidBridge;
        set => androidBridge = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Installs the desktop simulation with these outcomes; ending the game quits the application.</summary>
    public static SimulatedChannelSdk InstallSimulation(SimulatedSdkSettings settings)
    {
        var simulation = CreateSimulation(settings);
        sdk = simulation;
        return simulation;
    }

    public static void Reset()
    {
        sdk = null;
        scheduler = null;
        androidBridge = DesktopAndroidActivityBridge.Instance;
    }

    private static SimulatedChannelSdk CreateSimulation(SimulatedSdkSettings settings) =>
        new(settings, Scheduler, Application.Quit);
}
