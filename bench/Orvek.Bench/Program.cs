using BenchmarkDotNet.Running;

// Run all benchmarks: dotnet run -c Release --project bench/Orvek.Bench -- --filter '*'
// The world frame in main-thread CPU time: ... -- --world-frame-cpu [rounds] [folder for both pictures]
// A received message's decode roads in main-thread CPU time: ... -- --decode-cpu [rounds] [roads...]
// Each message of a decode road timed alone, percentiles and collections: ... -- --decode-spread [messages] [roads...]
// The ways the host calls a script function, compared: ... -- --delivery-entry [rounds]
// What each crossing of the sample's decode costs on its own: ... -- --crossings [rounds]
if (args.Length > 0 && args[0] == "--world-frame-cpu")
{
    Orvek.Bench.Engine.WorldFrameCpu.Run(args.Length > 1 ? int.Parse(args[1]) : 300, args.Length > 2 ? args[2] : null);
    return;
}

if (args.Length > 0 && args[0] == "--decode-cpu")
{
    Orvek.Bench.Net.MessageDecodeCpu.Run(args.Length > 1 ? int.Parse(args[1]) : 20, args.Skip(2).ToArray());
    return;
}

if (args.Length > 0 && args[0] == "--decode-spread")
{
    Orvek.Bench.Net.MessageDecodeSpread.Run(args.Length > 1 ? int.Parse(args[1]) : 20000, args.Skip(2).ToArray());
    return;
}

if (args.Length > 0 && args[0] == "--delivery-entry")
{
    Orvek.Bench.Net.DeliveryEntryCpu.Run(args.Length > 1 ? int.Parse(args[1]) : 20);
    return;
}

if (args.Length > 0 && args[0] == "--crossings")
{
    Orvek.Bench.Net.CrossingCostCpu.Run(args.Length > 1 ? int.Parse(args[1]) : 15);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
