using Orvek.Engine.Core;

namespace Orvek.Engine.Sdk;

/// <summary>
/// Where the client finds the channel SDK, its scheduler and the Android bridge. The app installs
/// them from the settings at start-up; until then the defaults serve. The scheduler runs on its
/// engine's frames, so each engine has its own set. Main thread only.
/// </summary>
public static class ChannelSdkRuntime
{
    private static readonly EngineLocal<Slots> PerEngine = new(static runtime => new Slots(runtime));

    private static Slots Current => PerEngine.Current;

    /// <summary>Runs SDK work on later frames of the current engine until another scheduler is installed.</summary>
    public static ISdkScheduler Scheduler
    {
        get => Current.Scheduler;
        set => Current.Scheduler = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The channel SDK; the desktop simulation with default settings until another is installed.</summary>
    public static IChannelSdk Sdk
    {
        get
        {
            var slots = Current;
            return slots.Sdk ??= slots.CreateSimulation(new SimulatedSdkSettings());
        }

        set => Current.Sdk = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The Android activity bridge; on the desktop there is no activity.</summary>
    public static IAndroidActivityBridge AndroidBridge
    {
        get => Current.AndroidBridge;
        set => Current.AndroidBridge = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Installs the desktop simulation with these outcomes; ending the game quits the application.</summary>
    public static SimulatedChannelSdk InstallSimulation(SimulatedSdkSettings settings)
    {
        var slots = Current;
        var simulation = slots.CreateSimulation(settings);
        slots.Sdk = simulation;
        return simulation;
    }

    private sealed class Slots(EngineRuntime runtime)
    {
        private ISdkScheduler? scheduler;

        public IChannelSdk? Sdk { get; set; }

        public IAndroidActivityBridge AndroidBridge { get; set; } = DesktopAndroidActivityBridge.Instance;

        public ISdkScheduler Scheduler
        {
            get => scheduler ??= EngineSdkScheduler.AttachTo(runtime);
            set => scheduler = value;
        }

        public SimulatedChannelSdk CreateSimulation(SimulatedSdkSettings settings) => new(settings, Scheduler, runtime.Application.Quit);
    }
}
