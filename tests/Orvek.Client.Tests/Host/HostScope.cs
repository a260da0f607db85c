using Orvek.Client.Host;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;
using Orvek.Engine.Ui;
using OrvekTS;

namespace Orvek.Client.Tests.Host;

/// <summary>
/// A fresh headless engine with the host's shared state (settings, collaborators, script host,
/// registry, quit gate, console filter) back at its start, and the console collected.
/// </summary>
internal sealed class HostScope : IDisposable
{
    private readonly LogSeverity filter = EngineLog.FilterLevel;
    private readonly TextWriter? output = EngineLog.Output;
    private readonly List<LogEntry> entries = new();

    public HostScope(PlatformKind platform = PlatformKind.LinuxPlayer, BootSettings? settings = null, bool developmentBuild = false)
    {
        Engine = new HeadlessEngine(platform, developmentBuild: developmentBuild);
        BootSettings.Current = settings ?? new BootSettings();
        ResetShared();
        EngineLog.Output = TextWriter.Null;
        EngineLog.FilterLevel = LogSeverity.Log;
        EngineLog.MessageLogged += OnLogged;
    }

    public HeadlessEngine Engine { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Lines(LogSeverity severity) => Entries.Where(e => e.Severity == severity).Select(e => e.Text);

    /// <summary>Steps frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds, double frame = 0.1)
    {
        for (var i = 0; i < (int)Math.Round(seconds / frame); i++)
        {
            Engine.StepSeconds(frame);
        }
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLogged;
        // The event centre outlives the engine: boot components left bound would answer the next test's events.
        foreach (var root in Engine.Runtime.RootObjects.ToArray())
        {
            foreach (var main in root.GetComponentsInChildren<Main>(includeInactive: true))
            {
                EventCenter.Instance.unbindAll(main);
            }
        }

        TSMain.Instance.destroyInstance();
        // The boot starts the message bus and the singleton driver on this engine; they must not outlive it.
        Orvek.Engine.Messaging.SingletonDriver.Destroy();
        Orvek.Engine.Messaging.MessageBus.Destroy();
        ResetShared();
        BootSettings.Current = new BootSettings();
        EngineLog.FilterLevel = filter;
        EngineLog.Output = output;
        Engine.Dispose();
    }

    private static void ResetShared()
    {
        TSMain.ForgetInstance();
        Singleton<TSMgr>.Release();
        // The quit gate as a run starts: nothing confirmed, no component, no script callback.
        WindowsQuit.CancelQuit();
        WindowsQuit.ins = null;
        WindowsQuit.QuitCallBack = null;
        GameData.ins = null;
    }

    private void OnLogged(LogEntry entry)
    {
        lock (entries)
        {
            entries.Add(entry);
        }
    }
}
