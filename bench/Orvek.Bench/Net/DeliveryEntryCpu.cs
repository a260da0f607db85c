/*
 * Builds a table of named delegates, each making one kind of call from the host into a small
 * script function, and reports the .NET bytes and the CPU time a call takes. The allocation pass
 * goes through the table first; then, in each round, CpuPerCall times one block of every way, and
 * the lowest and median blocks are printed. The script environment and the delivery way come from
 * MessageDecodeBench, whose Setup must run before either is used.
 */
using Microsoft.ClearScript;
using Orvek.Bench.Engine;
using Orvek.Scripting.Binding;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Bench.Net;

/// <summary>
/// The ways the host can call a script function, compared in one process by main-thread CPU time, alternating in
/// blocks: what the delivery of a message pays for its call into the scripts and for each argument it carries.
/// </summary>
internal static class DeliveryEntryCpu
{
    /// <summary>
    /// Timed calls in a block; CpuPerCall makes a tenth as many, 200, untimed before them.
    /// </summary>
    private const int BlockCalls = 2000;

    /// <summary>
    /// Needs at least one round, since the report reads the first sorted block.
    /// </summary>
    public static void Run(int rounds)
    {
        var bench = new MessageDecodeBench();
        bench.Setup();
        try
        {
            var engine = bench.Environment.Engine;
            var bridge = bench.Environment.Bridge;
            // Each function does next to nothing with its arguments, so the figures reflect the
            // entry rather than script work.
            var two = (ScriptObject)engine.Evaluate("(() => { let seen = 0; return (count, channel) => { seen = count; }; })()");
            var one = (ScriptObject)engine.Evaluate("(() => { let seen = 0; return (count) => { seen = count; }; })()");
            var none = (ScriptObject)engine.Evaluate("(() => { let seen = 0; return () => { seen++; }; })()");
            // Set on the global object because engine.Invoke looks the function up by name, unlike
            // the ways that hold a ScriptObject.
            engine.Execute("globalThis.__entry = (count) => { globalThis.__seen = count; };");
            // Wrapped once, ahead of the loops, so the figures cover passing a wrapped object and
            // not wrapping it.
            var channel = bridge.Wrap(new WebSocketClient("entry"));
            // The argument arrays are built once and reused, so neither the array nor the boxing
            // of a number counts in the bytes or time of a call.
            object?[] twoArgs = [1024, channel];
            object?[] oneArg = [1024];
            object?[] noArgs = [];
            // These one-element arrays go to the same script function as the count, so their lines
            // differ only in the kind of value passed.
            object?[] channelArg = [channel];
            object?[] doubleArg = [1.5];
            object?[] textArg = ["s"];
            (string Name, Action Call)[] ways =
            [
                ("InvokeAsFunction(count, channel)", () => two.InvokeAsFunction(twoArgs)),
                ("InvokeAsFunction(count)", () => one.InvokeAsFunction(oneArg)),
                ("InvokeAsFunction()", () => none.InvokeAsFunction(noArgs)),
                ("InvokeAsFunction(channel)", () => one.InvokeAsFunction(channelArg)),
                ("InvokeAsFunction(1.5)", () => one.InvokeAsFunction(doubleArg)),
                ("InvokeAsFunction('s')", () => one.InvokeAsFunction(textArg)),
                ("Invoke(false, count)", () => one.Invoke(false, oneArg)),
                ("engine.Invoke(name, count)", () => engine.Invoke("__entry", oneArg)),
                ("bridge.InvokeScript(count, channel)", () => bridge.InvokeScript(two, twoArgs)),
                ("the delivery (callback, bytes)", bench.DeliveryOnly),
            ];
            var stage = (Microsoft.ClearScript.JavaScript.IArrayBuffer)engine.Evaluate("new ArrayBuffer(4096)");
            // The outer function runs once to bind the buffer and returns the function that is
            // measured. With the count of 1024, each call then copies the first 1,024 of the 4,096
            // bytes through slice.
            var sliced = (ScriptObject)((ScriptObject)engine.Evaluate("(stage) => { let kept = null; return (count) => { kept = new Uint8Array(stage.slice(0, count)); }; }")).InvokeAsFunction(stage);
            // The view over the whole buffer is made once, outside the measured function; each
            // call makes a new array and a subarray view to copy from.
            var copied = (ScriptObject)((ScriptObject)engine.Evaluate("(stage) => { let kept = null; const all = new Uint8Array(stage); return (count) => { const own = new Uint8Array(count); own.set(all.subarray(0, count)); kept = own; }; }")).InvokeAsFunction(stage);
            ways = [.. ways,
                ("InvokeAsFunction(count), a slice", () => sliced.InvokeAsFunction(oneArg)),
                ("InvokeAsFunction(count), new + set", () => copied.InvokeAsFunction(oneArg)),
            ];
            foreach (var (name, call) in ways)
            {
                // The first 1,000 calls keep one-time allocations out of the count. The counter
                // covers this thread's managed allocations, so memory in the script engine's heap
                // does not show; 64,000 bytes over the second 1,000 calls prints as 64 B.
                for (var i = 0; i < 1000; i++) call();
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 1000; i++) call();
                Console.WriteLine($"  {name,-38} {(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0,6:F0} B a call (.NET)");
            }
            var blocks = ways.Select(_ => new double[rounds]).ToArray();
            for (var i = 0; i < rounds; i++)
            {
                for (var w = 0; w < ways.Length; w++)
                {
                    blocks[w][i] = CpuPerCall(ways[w].Call);
                }
            }

            Console.WriteLine($"main-thread CPU per call into the scripts, {rounds} blocks of {BlockCalls} each:");
            for (var w = 0; w < ways.Length; w++)
            {
                // Sorting puts the quickest block first; with an even number of rounds the median
                // is the upper of the two middle blocks.
                var sorted = blocks[w].Order().ToArray();
                Console.WriteLine($"  {ways[w].Name,-38} lowest {sorted[0],6:F2} µs   median {sorted[sorted.Length / 2],6:F2} µs");
            }
        }
        finally
        {
            // Runs even when a measurement throws, and disposes the environment that the script
            // functions above belong to.
            bench.Cleanup();
        }
    }

    /// <summary>
    /// Returns microseconds per call for one block: 3,000,000 ns over 2,000 calls gives 1.5. The
    /// loop and the delegate call stay in the figure, alike for each way, so differences between
    /// ways say more than the values themselves.
    /// </summary>
    private static double CpuPerCall(Action call)
    {
        for (var i = 0; i < BlockCalls / 10; i++)
        {
            call();
        }

        var start = MainThreadClock.Nanoseconds();
        for (var i = 0; i < BlockCalls; i++)
        {
            call();
        }

        return (MainThreadClock.Nanoseconds() - start) / 1e3 / BlockCalls;
    }
}
