/*
 * Gives the boot tests collaborators that record what they are asked and do no real work. The
 * screen, patch flow and asset system write into the one BootJournal they are given, so a test can
 * compare the order and game time of calls across them. The script texts come from a dictionary
 * and keep their own list of requested keys. No download event is raised here, so a test must
 * raise it to move the boot on.
 */
using Orvek.Client.Host;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Scripting.Hosting;

namespace Orvek.Client.Tests.Host;

/// <summary>One shared journal of what the boot asked of its collaborators, with the game time of each call.</summary>
internal sealed class BootJournal
{
    private readonly List<(double Time, string Call)> calls = new();

    public IReadOnlyList<(double Time, string Call)> Calls => calls;

    public IEnumerable<string> Names => calls.Select(c => c.Call);

    /// <summary>
    /// Rounding to two decimals drops the drift of summed 0.1 s frames.
    /// </summary>
    public void Add(string call) => calls.Add((Math.Round(Time.TimeSinceStartAsDouble, 2), call));

    /// <summary>
    /// Single throws if the call is missing or was journalled twice, so reading a time also proves
    /// it happened once.
    /// </summary>
    public double TimeOf(string call) => calls.Single(c => c.Call == call).Time;
}

internal sealed class FakeUpdateScreen(BootJournal journal) : IUpdateScreen
{
    public void CreateView() => journal.Add("screen.CreateView");

    public void HidUI() => journal.Add("screen.HidUI");

    public void CloseMusic() => journal.Add("screen.CloseMusic");

    public void RemoveView() => journal.Add("screen.RemoveView");
}

internal sealed class FakePatchFlow(BootJournal journal) : IPatchFlow
{
    /// <summary>
    /// The suffix appears only if bus and driver are both up at this moment, which turns start-up
    /// order into comparable text.
    /// </summary>
    public void Run(int playMode) =>
        journal.Add("patch.Run " + playMode + (MessageBus.IsInitialized && SingletonDriver.IsInitialized ? " on bus and driver" : ""));
}

internal sealed class FakeAssetSystem(BootJournal journal) : IAssetSystem
{
    public void Initialize(TimeSpan operationTimeSlice, long resumeThresholdBytes) =>
        journal.Add("assets.Initialize " + operationTimeSlice.TotalMilliseconds + " ms " + resumeThresholdBytes);

    public void Destroy() => journal.Add("assets.Destroy");
}

/// <summary>Text assets by key: the start-up modules and, unless left out, a game bundle.</summary>
internal sealed class FakeScriptTexts : IScriptTextSource
{
    public FakeScriptTexts(string? bundle = "module.exports = 1;", params string[] withoutModules)
    {
        // A name left out here makes LoadTextAsync return null for that key.
        foreach (var name in StartupModules.Names.Except(withoutModules))
        {
            Texts[name] = StartupModules.ReadText(name);
        }

        if (bundle is not null)
        {
            Texts[OrvekTS.TSMgr.BundleName] = bundle;
        }
    }

    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public List<string> Requested { get; } = new();

    /// <summary>Completes each load on a later main-thread drain, as an asset load does.</summary>
    public bool Yield { get; init; }

    public Task InitAsync() => Task.CompletedTask;

    public async Task<string?> LoadTextAsync(string key)
    {
        Requested.Add(key);
        if (Yield)
        {
            await Task.Yield();
        }

        return Texts.GetValueOrDefault(key);
    }
}
