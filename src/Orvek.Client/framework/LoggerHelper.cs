using Orvek.Engine.Core;

namespace OrvekTS;

/// <summary>
/// Holds the double-buffered queue that any thread fills and the main thread drains every frame,
/// and the hook on the engine's own log messages.
/// </summary>
public partial class LoggerHelper : MonoSingleton<LoggerHelper>
{
    private static int hooked;

    private readonly object queueLock = new();
    private List<log_info> backList = new(100);
    private List<log_info> frontList = new(100);

    // One hook for the life of the process, however many helpers come and go.
    public override void Init()
    {
        if (Interlocked.Exchange(ref hooked, 1) == 0)
        {
            EngineLog.MessageLogged += OnEngineMessage;
        }
    }

    public void LogHandler(string condition, string stackTrace, LogSeverity type) => Forward(condition, stackTrace, type);

    public void LogToMainThread(LOG_TYPE type, string msg)
    {
        lock (queueLock)
        {
            backList.Add(new log_info(type, msg));
        }
    }

    public void CheckReport() => Logger.CheckReportError();

    public override void Dispose()
    {
        lock (queueLock)
        {
            backList.Clear();
        }
        frontList.Clear();
        base.Dispose();
    }

    internal int QueuedCount
    {
        get
        {
            lock (queueLock)
            {
                return backList.Count;
            }
        }
    }

    /// <summary>
    /// Queues from any thread. Making the helper needs the scene, so a worker that finds none
    /// posts the first record to the main thread instead of creating it there.
    /// </summary>
    internal static void Enqueue(LOG_TYPE type, string msg)
    {
        var helper = Stored;
        if (EngineObject.IsAlive(helper))
        {
            helper.LogToMainThread(type, msg);
        }
        else if (MainThread.IsCurrent)
        {
            Instance.LogToMainThread(type, msg);
        }
        else
        {
            MainThread.Post(() => Instance.LogToMainThread(type, msg));
        }
    }

    protected override void OnFrame()
    {
        lock (queueLock)
        {
            if (backList.Count > 0)
            {
                (backList, frontList) = (frontList, backList);
            }
        }
        if (frontList.Count == 0)
        {
            return;
        }
        foreach (var record in frontList)
        {
            if (record.type == LOG_TYPE.LOG_ERR)
            {
                Logger.LogError(record.msg);
            }
        }
        frontList.Clear();
    }

    private static void OnEngineMessage(LogEntry entry) => Forward(entry.Text, entry.StackTrace, entry.Severity);

    private static void Forward(string condition, string stackTrace, LogSeverity type)
    {
        if (type is LogSeverity.Error or LogSeverity.Assert or LogSeverity.Exception)
        {
            Logger.LogError(condition + " \n" + stackTrace);
        }
    }
}
