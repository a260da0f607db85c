namespace Orvek.Engine.Core;

/// <summary>How to build an engine instance; unset values take the real machine's defaults.</summary>
public sealed class EngineOptions
{
    public IClock? Clock { get; init; }

    public IInputSource? InputSource { get; init; }

    public IRenderer? Renderer { get; init; }

    public PlatformKind Platform { get; init; } = PlatformKind.LinuxPlayer;

    public IReadOnlyList<string>? CommandLineArgs { get; init; }

    public string? Version { get; init; }

    /// <summary>Folder of the preference file and the generated device key; default the user's config folder.</summary>
    public string? ConfigFolder { get; init; }

    public string? PersistentDataFolder { get; init; }

    public string? TemporaryDataFolder { get; init; }

    /// <summary>
    /// A development build rather than a player build; a setting of the run, so one compiled
    /// build serves both.
    /// </summary>
    public bool DevelopmentBuild { get; init; }

    /// <summary>The content shipped with the application; default the "content" folder beside the executable.</summary>
    public string? BuiltinContentFolder { get; init; }

    /// <summary>The machine identity file hashed into the device identifier; default /etc/machine-id.</summary>
    public string? MachineIdPath { get; init; }
}
