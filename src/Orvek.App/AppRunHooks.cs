using Orvek.Engine.Backend;
using Orvek.Engine.Core;

namespace Orvek.App;

/// <summary>What an in-process caller adds to one run: its own data folders, and a look at the running engine.</summary>
internal sealed class AppRunHooks
{
    /// <summary>The preference, persistent and temporary folders go below this one instead of the user's.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Called once the boot scene is composed, before the first frame.</summary>
    public Action<EngineRuntime, DesktopHost>? Started { get; init; }
}
