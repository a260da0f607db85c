using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace OrvekTS;

/// <summary>Formatted logging on top of <see cref="OrvekTS.Log"/>, and the error-report collector.</summary>
public partial class Logger
{
    /// <summary>
    /// Whether <see cref="Log(string, object[])"/>, <see cref="LogToMainThread"/> and <see cref="Assert"/>
    /// do anything: only in a development build (the desktop is never inside the editor). The
    /// engine the host made for this run says which kind of build it is.
    /// </summary>
    private static bool LoggerOn => Orvek.Engine.Core.Application.IsDevelopmentBuild;

    /// <summary>The engine's used heap in bytes.</summary>
    internal static Func<long> UsedHeapBytes = () => GC.GetTotalMemory(false);

    public static string appVersion = "";
    public static string resVersion = "";
    public static string loginUid = "";
    public static string localIP = "";
    public static string platName = "";
    public static string sceneName = "Launch";
    public static string DEBUG_BUILD_VER = "dev";
    public static string platChannel = "outnet";

    public static long useTime => 0;

    public static string useMemory =>
        (UsedHeapBytes() / 1048576).ToString(CultureInfo.InvariantCulture) + " mb";

    public static void Log(string s, params object?[]? p)
    {
        if (!LoggerOn)
        {
            return;
        }
        OrvekTS.Log.log(DateTime.Now.ToString(CultureInfo.InvariantCulture) + " -- " + Format(s, p));
    }

    public static void Log(object? o)
    {
        if (!LoggerOn)
        {
            return;
        }
        OrvekTS.Log.log(o);
    }

    public static void LogToMainThread(string s, params object?[]? p)
    {
        if (!LoggerOn)
        {
            return;
        }
        LoggerHelper.Enqueue(LoggerHelper.LOG_TYPE.LOG, Format(s, p));
    }

    public static void LogErrorToMainThread(string s, params object?[]? p) =>
        LoggerHelper.Enqueue(LoggerHelper.LOG_TYPE.LOG_ERR, Format(s, p));

    public static void Assert(bool condition, string s, params object?[]? p)
    {
        if (!LoggerOn || condition)
        {
            return;
        }
        OrvekTS.Log.logError("Assert failed! Message:\n" + s, Render(p));
    }

    public static void LogError(string s, params object?[]? p)
    {
    }

    public static void LogStackTrace(string str)
    {
        var text = new StringBuilder(str).Append("\r\n");
        foreach (var frame in new StackTrace(true).GetFrames())
        {
            text.AppendFormat(CultureInfo.InvariantCulture, "{0} {1}\r\n", frame.GetFileName() ?? "", frame.GetMethod());
        }
        OrvekTS.Log.logError(text.ToString());
    }

    public static void Watch()
    {
    }

    internal static string Format(string s, object?[]? p) =>
        p is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, s, p) : s;

    private static string Render(object?[]? p) =>
        p == null ? "" : string.Join(", ", p.Select(x => Convert.ToString(x, CultureInfo.InvariantCulture)));
}
