/*
 * Turns the argument list into one immutable record: Parse walks the list by index and swaps the
 * record for a changed copy at each flag, while Value takes the operand of a flag that needs one.
 * The first argument that does not fit ends the parse with an exception, whose message AppHost.Run
 * prints above Usage. A repeated flag is accepted, and its last use wins.
 */
using System.Globalization;

namespace Orvek.App;

/// <summary>What the command line asks of one run.</summary>
public sealed record AppOptions
{
    public const string Usage =
        "usage: orvek [--frames N] [--screenshot PATH] [--settings PATH] [--offline]\n"
        + "  --frames N         quit after N frames\n"
        + "  --screenshot PATH  write a PNG of the last frame (with --frames), or of the frame at quit\n"
        + "  --settings PATH    read the settings from PATH instead of settings.json beside the executable\n"
        + "  --offline          run from the built-in content without a resource server";

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Null lets AppSettings.Load fall back to defaults when its file is missing; a path given here
    /// must exist.
    /// </summary>
    public string? SettingsPath { get; init; }

    /// <summary>
    /// Wins over the settings file: AppHost.Run replaces the loaded PlayMode when this is set.
    /// </summary>
    public bool Offline { get; init; }

    /// <summary>Everything as given, for the scripts and the SDK bridge.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Parses the arguments; an unknown flag or a bad value is an <see cref="ArgumentException"/> naming it.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions { Arguments = args.ToArray() };
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--frames":
                    string text = Value(args, ref i, arg);
                    // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail, as does a
                    // number beyond int.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not \"{text}\"");
                    }

                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = Value(args, ref i, arg) };
                    break;
                case "--settings":
                    options = options with { SettingsPath = Value(args, ref i, arg) };
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    break;
                // Flags match whole and by case, so "--frames=5" ends here.
                default:
                    throw new ArgumentException($"unknown argument \"{arg}\"");
            }
        }

        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string flag)
    {
        // "--screenshot --offline" is thus a missing value, not a file named "--offline".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{flag} needs a value");
        }

        // Moves the caller's index onto the value, so the loop's own step passes it: for "--frames
        // 5", i goes 0, 1, then 2.
        return args[++i];
    }
}
