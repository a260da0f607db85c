namespace Orvek.Client.Net;

/// <summary>The codec's and the channels' way to the console, kept in one place.</summary>
internal static class NetConsole
{
    /// <summary>True while the scripts have switched the debug log on.</summary>
    public static bool DebugOn => false;

    /// <summary>An information line, written whatever the debug switch says.</summary>
    public static void Info(string text) => Console.WriteLine(text);

    /// <summary>A warning line, written whatever the debug switch says.</summary>
    public static void Warning(string text) => Console.WriteLine(text);

    /// <summary>A line of the switchable debug log; safe from worker threads.</summary>
    public static void Debug(string text)
    {
        if (DebugOn)
        {
            Console.WriteLine(text + "   ");
        }
    }
}
