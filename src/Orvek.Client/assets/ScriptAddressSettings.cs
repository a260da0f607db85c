using Orvek.Client.Host;

namespace Orvek.Client.Assets;

/// <summary>
/// Where the scripts' address slots start from. No address is built into code: each comes from the
/// host settings, and an unset one stays empty (the slots then hold only their fixed paths).
/// </summary>
public sealed record ScriptAddressSettings
{
    /// <summary>The settings the slots read when first used; the app replaces them before the scripts start.</summary>
    public static ScriptAddressSettings Current { get; set; } = FromBootSettings(BootSettings.Current);

    /// <summary>The resource server on the local machine or network.</summary>
    public string LocalServer { get; init; } = "";

    /// <summary>Scheme and host of the HTTP resource server of the mobile builds.</summary>
    public string ResourceServer { get; init; } = "";

    /// <summary>Scheme and host of the HTTPS start-up endpoint.</summary>
    public string StartUpHost { get; init; } = "";

    public static ScriptAddressSettings FromBootSettings(BootSettings settings) => new()
    {
        LocalServer = settings.LocalResourceRoot,
        ResourceServer = settings.ResourceRoot(1),
        StartUpHost = settings.StartUpHost,
    };
}
