using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Host;

/// <summary>
/// Stand-in while no patch flow is installed: there is nothing to bring up to date, so the flow
/// ends at once, on the next main-thread drain, the way the real one ends.
/// </summary>
public sealed class NoPatchFlow : IPatchFlow
{
    public static readonly NoPatchFlow Instance = new();

    public void Run(int playMode) =>
        MainThread.Post(static () => EventCenter.Instance.eventFunc(TSEvent.DOWNLOAD_FINISHED));
}
