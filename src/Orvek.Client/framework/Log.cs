using System.Text;
using Orvek.Client.Framework;
using Orvek.Scripting;

namespace OrvekTS;

/// <summary>
/// Debug-gated console writer. Safe from any thread: socket workers log through it before their
/// events reach the main thread.
/// </summary>
public class Log
{
    private static volatile bool isDeBugFlag;

    [HostOnly]
    public static bool isDeBug => isDeBugFlag;

    /// <summary>Switches debug logging on for the rest of the process.</summary>
    public static void setDeBug() => isDeBugFlag = true;

    public static void log(params object?[] array) => Write(array, HostConsole.Info);

    public static void logWarning(params object?[] array) => Write(array, HostConsole.Warning);

    public static void logError(params object?[] array) => Write(array, HostConsole.Error);

    public static void tevLog(params object?[] array) => Write(array, HostConsole.Info);

    /// <summary>Lets tests start from the switched-off state again.</summary>
    internal static void ResetForTests() => isDeBugFlag = false;

    internal static string Compose(object?[] array)
    {
        var text = new StringBuilder();
        foreach (var item in array)
        {
            text.Append(ScriptText.Of(item)).Append("   ");
        }
        return text.ToString();
    }

    private static void Write(object?[] array, Action<string> sink)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (!isDeBugFlag)
        {
            return;
        }
        sink(Compose(array));
    }
}
