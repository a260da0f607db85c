/*
 * Reads the command line, starts the server and keeps the process alive until Ctrl+C. Unknown or
 * incomplete options, or a root folder that does not exist, print the usage and end with exit code
 * 2; an orderly stop returns 0.
 */
using System.Globalization;

namespace Orvek.DevServer;

/// <summary>
/// Orvek.DevServer --root FOLDER [--port 8787] [--host 127.0.0.1]
/// Serves FOLDER (which holds velmora/CHANNEL/PLATFORM/app_vMAJOR/...) and prints the statistics posts it receives.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        string? root = null;
        var port = 8787;
        var host = "127.0.0.1";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option without a following value fails its guard and lands in the default
                // branch, so a trailing "--root" prints the usage.
                case "--root" when i + 1 < args.Length: root = args[++i]; break;
                case "--port" when i + 1 < args.Length: port = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--host" when i + 1 < args.Length: host = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: Orvek.DevServer --root FOLDER [--port 8787] [--host 127.0.0.1]");
                    return 2;
            }
        }
        if (root is null || !Directory.Exists(root))
        {
            Console.Error.WriteLine("usage: Orvek.DevServer --root FOLDER [--port 8787] [--host 127.0.0.1] (the folder must exist)");
            return 2;
        }
        await using var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = root, Port = port, Host = host, Output = Console.Out });
        Console.WriteLine($"serving {Path.GetFullPath(root)} at {server.BaseUrl}; statistics at {server.BaseUrl}{DevServerHost.StatisticsPath}; Ctrl+C stops");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps Ctrl+C from ending the process at once, so that Main can return and dispose
            // the server; TrySetResult tolerates repeated presses.
            e.Cancel = true;
            stop.TrySetResult();
        };
        await stop.Task;
        return 0;
    }
}
