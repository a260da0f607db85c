/*
 * Evaluates one script that returns an object of named loop functions, then times each function
 * from the host with a CPU clock and prints a figure per iteration. MessageDecodeBench serves here
 * as the source of a ready script environment, so its Setup comes first and its Cleanup last. A
 * loop's place in the returned object carries meaning: the report picks the empty loop and the
 * position set by index and subtracts them from other entries.
 */
using Microsoft.ClearScript;
using Orvek.Bench.Engine;
using Orvek.Scripting.Hosting;

namespace Orvek.Bench.Net;

/// <summary>
/// What each crossing of the sample's decode costs on its own, in main-thread CPU time: a script loop makes the same
/// crossing many times inside one call into the scripts, so the call's own price is spread thin; the loop with no
/// crossing is measured too and taken off.
/// </summary>
internal static class CrossingCostCpu
{
    private const int Loops = 20000;

    /// <summary>
    /// Needs at least one round, because ElementAt throws on an empty list of timings.
    /// </summary>
    public static void Run(int rounds)
    {
        var bench = new MessageDecodeBench();
        bench.Setup();
        try
        {
            var engine = bench.Environment.Engine;
            // The message holds zeros in its first 20 bytes, where readInt reads, and the written
            // string from byte 20, where readString is pointed; the writer's output must fit the
            // 1,004 bytes left or set throws. The stream is filled once here and both reads depend
            // on that; the WriteByteArray loop puts the same bytes back, so it does not disturb
            // them.
            var make = (ScriptObject)engine.Evaluate("""
                (() => {
                    const ts = host.OrvekTS;
                    const writer = new ts.EndianBinaryWriter();
                    writer.writeString('x'.repeat(985));
                    const text = Uint8Array.from(writer.ToArray()).subarray(0, Number(writer.Length));
                    const message = new Uint8Array(1024);
                    message.set(text, 20);
                    const reader = new ts.EndianBinaryReader();
                    const stream = reader.Stream;
                    stream.Data = new host['byte[]'](4096);
                    stream.position = 0;
                    stream.WriteByteArray(message, 0, message.length);
                    const stage = new ArrayBuffer(4096);
                    let sink = 0;
                    return {
                        'nothing': (n) => { for (let i = 0; i < n; i++) sink += i; },
                        'a 1 KiB slice of a buffer': (n) => { for (let i = 0; i < n; i++) sink += new Uint8Array(stage.slice(8, 1032)).length; },
                        'a new 1 KiB array, set from it': (n) => { const all = new Uint8Array(stage); for (let i = 0; i < n; i++) { const own = new Uint8Array(1024); own.set(all.subarray(8, 1032)); sink += own.length; } },
                        'WriteByteArray of 1 KiB': (n) => { for (let i = 0; i < n; i++) { stream.position = 0; stream.WriteByteArray(message, 0, message.length); } },
                        'a position set': (n) => { for (let i = 0; i < n; i++) reader.position = 0; },
                        'readInt': (n) => { for (let i = 0; i < n; i++) { reader.position = 0; sink += reader.readInt(); } },
                        'readString of 985 characters': (n) => { for (let i = 0; i < n; i++) { reader.position = 20; sink += reader.readString().length; } },
                    };
                })()
                """)!;
            // String keys like these come back in the order the script wrote them: 0 is the empty
            // loop, 4 the position set, 5 and 6 the reads. Inserting or moving a loop means
            // changing the indexes used below.
            var names = make.PropertyNames.ToArray();
            var loops = names.Select(n => (ScriptObject)make.GetProperty(n)).ToArray();
            var per = names.Select(_ => new List<double>()).ToArray();
            foreach (var loop in loops) loop.InvokeAsFunction(Loops);
            for (var r = 0; r < rounds; r++)
            {
                for (var k = 0; k < loops.Length; k++)
                {
                    var start = MainThreadClock.Nanoseconds();
                    loops[k].InvokeAsFunction(Loops);
                    // Nanoseconds become microseconds per iteration: 30,000,000 ns for one call is
                    // 30,000 µs, or 1.5 µs over 20,000 iterations.
                    per[k].Add((MainThreadClock.Nanoseconds() - start) / 1e3 / Loops);
                }
            }

            var nothing = per[0].Order().ElementAt(rounds / 2);
            Console.WriteLine($"main-thread CPU per crossing, median of {rounds} loops of {Loops} (the empty loop, {nothing:F3} µs, taken off; " +
                              "the position set's cost taken off the reads too):");
            // The empty loop is already off this value, so a read that subtracts both loses the
            // loop overhead once: 0.90 read, 0.31 set and 0.01 empty give 0.90 - 0.01 - 0.30 =
            // 0.59.
            var set = per[4].Order().ElementAt(rounds / 2) - nothing;
            for (var k = 1; k < names.Length; k++)
            {
                var median = per[k].Order().ElementAt(rounds / 2) - nothing - (k >= 5 ? set : 0);
                Console.WriteLine($"  {names[k],-30} {median,6:F2} µs   lowest {per[k].Min() - nothing - (k >= 5 ? set : 0),6:F2} µs");
            }
        }
        finally
        {
            bench.Cleanup();
        }
    }
}
