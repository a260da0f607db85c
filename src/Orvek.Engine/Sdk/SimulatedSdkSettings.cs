namespace Orvek.Engine.Sdk;

/// <summary>The outcomes the desktop simulation of the channel SDK gives, read from the settings file.</summary>
public sealed class SimulatedSdkSettings
{
    /// <summary>How many initialisations fail before one succeeds.</summary>
    public int InitFailuresBeforeSuccess { get; init; }

    public string? LoginUserId { get; init; } = "";

    public string? LoginUserName { get; init; } = "";

    /// <summary>Null stands for a channel that gives no token.</summary>
    public string? LoginToken { get; init; } = "";

    public SimulatedPayOutcome PayOutcome { get; init; } = SimulatedPayOutcome.Success;

    public bool HasOwnExitDialog { get; init; }

    public int ChannelType { get; init; }
}
