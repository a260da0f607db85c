using System.Diagnostics;
using Orvek.Client.Assets;
using Orvek.Client.Host;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Engine.Ui;
using OrvekTS;

namespace Orvek.App.Tests.EndToEnd;

/// <summary>
/// One run of the game in this process, as the executable runs it (settings file, window, boot
/// scene, frame loop), with a look at every frame. The process-wide state a run leaves behind is
/// put back before and after, so runs do not see each other.
/// </summary>
internal static class GameRun
{
    /// <param name="ScriptEngineDisposed">Whether the script engine was gone when the run ended.</param>
    /// <param name="Frames">Frames the run went through.</param>
    /// <param name="GameSeconds">The game's clock at the last frame.</param>
    public sealed record Result(int ExitCode, IReadOnlyList<LogEntry> Log, TimeSpan Elapsed, bool TimedOut, bool ScriptEngineDisposed, int Frames, double GameSeconds)
    {
        public IEnumerable<string> Lines(LogSeverity severity) => Log.Where(e => e.Severity == severity).Select(e => e.Text);

        /// <summary>Where the run stood when it ended, for a failure message: frames, both clocks, its errors and the last lines of its log.</summary>
        public string Where(int lines = 12)
        {
            static string Line(LogEntry e) => e.Severity + " " + e.Text.Split('\n')[0];
            var errors = Log.Where(e => e.Severity is LogSeverity.Error or LogSeverity.Exception).Select(Line).ToList();
            return $"stopped after {Frames} frames, {GameSeconds:0.00} s on the game's clock and {Elapsed.TotalSeconds:0.0} s on the wall clock"
                + (errors.Count == 0 ? "" : "; its errors:\n" + string.Join("\n", errors))
                + "\nits log ended with:\n" + string.Join("\n", Log.TakeLast(lines).Select(Line));
        }
    }

    /// <summary>
    /// Only against a run whose frames stall: the game's clock stands nearly still while frames take
    /// seconds each, so a run this long on the wall clock is stuck, however busy the machine.
    /// </summary>
    private static readonly TimeSpan WallClockBackstop = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Runs until the game quits. <paramref name="onFrame"/> sees every frame; once the game's own
    /// clock passes <paramref name="limitGameSeconds"/> the window is closed for it. The game's clock
    /// is the one its waits count on and it runs no faster than the wall clock, so a slow machine
    /// makes a run take longer but never trips the limit.
    /// </summary>
    public static Result Run(string settingsPath, string dataFolder, Action<GameFrame> onFrame, double limitGameSeconds = 60, params string[] arguments) =>
        WindowThread.Run(() => RunHere(settingsPath, dataFolder, onFrame, limitGameSeconds, arguments));

    private static Result RunHere(string settingsPath, string dataFolder, Action<GameFrame> onFrame, double limitGameSeconds, string[] arguments)
    {
        var log = new List<LogEntry>();
        void Collect(LogEntry entry)
        {
            lock (log) log.Add(entry);
        }

        var output = EngineLog.Output;
        var clock = Stopwatch.StartNew();
        var timedOut = false;
        ResetShared();
        EngineLog.Output = TextWriter.Null;
        EngineLog.MessageLogged += Collect;
        int code;
        var disposed = false;
        var frames = 0;
        var gameSeconds = 0.0;
        var boots = new List<Main>();
        try
        {
            code = AppHost.Run(["--settings", settingsPath, .. arguments], new AppRunHooks
            {
                DataFolder = dataFolder,
                Started = (runtime, host) =>
                {
                    boots.AddRange(runtime.RootObjects.SelectMany(r => r.GetComponentsInChildren<Main>(includeInactive: true)));
                    var frame = new GameFrame(runtime, host, Path.Combine(AppContext.BaseDirectory, "screenshots"));
                    runtime.Loop.AddUpdateHook("end-to-end probe", () =>
                    {
                        frame.Elapsed = clock.Elapsed;
                        frames = frame.FrameCount;
                        gameSeconds = frame.GameSeconds;
                        if ((frame.GameSeconds > limitGameSeconds || clock.Elapsed > WallClockBackstop) && !timedOut)
                        {
                            timedOut = true;
                            frame.Close();
                            return;
                        }

                        frame.CountDown();
                        onFrame(frame);
                    });
                },
            });
        }
        finally
        {
            try
            {
                TSMain.Instance.callTS("0");
            }
            catch (InvalidOperationException)
            {
                disposed = true;
            }

            EngineLog.MessageLogged -= Collect;
            EngineLog.Output = output;
            // The event centre outlives the run: a boot component still waiting for "DOWNLOAD_FINISHED" (its
            // patch failed) would start the next run's scripts a second time.
            foreach (var main in boots)
            {
                EventCenter.Instance.unbindAll(main);
            }

            ResetShared();
        }

        lock (log) return new Result(code, log.ToArray(), clock.Elapsed, timedOut, disposed, frames, gameSeconds);
    }

    private static void ResetShared()
    {
        UIHotFixView.RemoveView();
        UIHotFixView.HotFixView = null;
        TSMain.ForgetInstance();
        Singleton<TSMgr>.Release();
        OrvekTS.Timer.Instance.destroyInstance();
        BootSettings.Current = new BootSettings();
        // The quit gate as a run starts: nothing confirmed, no component, no script callback.
        WindowsQuit.CancelQuit();
        WindowsQuit.ins = null;
        WindowsQuit.QuitCallBack = null;
        GameData.ins = null;
        AssetsPackageMgr.ForgetInstance();
        PatchManager.Settings = new PatchSettings();
        ContentSystem.Destroy();
        SingletonDriver.Destroy();
        MessageBus.Destroy();
        EngineLog.FilterLevel = LogSeverity.Log;
    }
}
