/*
 * Turns the launcher's arguments into an immutable record. Parse reads them once from left to
 * right, swapping the record for a changed copy at each flag of its own and collecting the game's
 * flags in a list that it attaches at the end. An argument that matches no case throws
 * ArgumentException, which Program answers with the message, Usage and exit code 2.
 */
namespace Orvek.Play;

/// <summary>What ./play was asked: offline or against the dev server, and the game's own flags passed through.</summary>
public sealed record PlayOptions
{
    public const string Usage =
        "usage: play [--offline] [--frames N] [--screenshot PATH] [--throttle BYTES_PER_SECOND]\n"
        + "  --offline      run from the built-in content, without a server\n"
        + "  --frames N     quit after N frames\n"
        + "  --screenshot   write a PNG of the last frame\n"
        + "  --throttle     serve the package at most this fast, to watch the update screen\n"
        + "  --measure      the performance runs: warm start-up, peak memory, CPU per frame\n"
        + "  --measure-world  only the sample world's runs: the crowd and the map sweep\n"
        + "  --measure-crowd  only the crowd's runs";

    public bool Offline { get; init; }

    /// <summary>
    /// Bytes per second, above zero when set; null means no limit. Program applies it to the dev
    /// server, so it does nothing together with Offline.
    /// </summary>
    public long? Throttle { get; init; }

    /// <summary>
    /// Takes effect only when a server runs: with Offline, Program starts the game as usual.
    /// Measured runs don't receive GameArguments.
    /// </summary>
    public bool Measure { get; init; }

    /// <summary>Only the world's measured runs, without the start-up ones before them.</summary>
    public bool MeasureWorldOnly { get; init; }

    /// <summary>Only the crowd's runs, for a quick look at the world's frame cost.</summary>
    public bool MeasureCrowdOnly { get; init; }

    /// <summary>Arguments for the game itself (--frames, --screenshot).</summary>
    public IReadOnlyList<string> GameArguments { get; init; } = [];

    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PlayOptions();
        var game = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--measure":
                    options = options with { Measure = true };
                    break;
                case "--measure-crowd":
                    // All three are set because Program tests Measure first, then MeasureWorldOnly
                    // to skip the start-up runs, and hands MeasureCrowdOnly on. Flags are only
                    // ever switched on, so adding --measure before or after changes nothing.
                    options = options with { Measure = true, MeasureWorldOnly = true, MeasureCrowdOnly = true };
                    break;
                case "--measure-world":
                    options = options with { Measure = true, MeasureWorldOnly = true };
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    break;
                // NumberStyles.None admits digits alone, so 250000 passes, while 0, -1, +5 and 1e6
                // fail the guard and fall to the default case, which names --throttle as the bad
                // argument.
                case "--throttle" when i + 1 < args.Count && long.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var rate) && rate > 0:
                    options = options with { Throttle = rate };
                    i++;
                    break;
                // Flag and value go on as two separate entries, the value unchecked; ++i keeps it
                // from being read as a flag itself.
                case "--frames" or "--screenshot" when i + 1 < args.Count:
                    game.Add(args[i]);
                    game.Add(args[++i]);
                    break;
                default:
                    throw new ArgumentException($"unknown or incomplete argument \"{args[i]}\"");
            }
        }

        return options with { GameArguments = game };
    }
}
