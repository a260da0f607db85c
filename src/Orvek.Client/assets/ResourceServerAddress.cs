using Orvek.Engine.Core;
using System.Globalization;

namespace Orvek.Client.Assets;

/// <summary>
/// The package address of one build on the resource server: root + "/velmora/" + channel folder + platform
/// folder + "app_v" + major version, joined as they are (a root ending in "/" gives two slashes).
/// </summary>
public static class ResourceServerAddress
{
    public static string Build(string root, string channel, string platformFolder, string appVersion) =>
        root + "/velmora/" + ChannelFolder(channel) + platformFolder + "app_v" + MajorVersion(appVersion);

    /// <summary>The major version: the version text up to its first ".", the whole text when it has none.</summary>
    public static string MajorVersion(string appVersion) => appVersion.Split('.')[0];

    /// <summary>"/Android/", "/iOS/", "/WebGL/", or "/PC/" for desktop players and editors.</summary>
    public static string PlatformFolder(PlatformKind platform) => platform switch
    {
        PlatformKind.Android => "/Android/",
        PlatformKind.IPhone => "/iOS/",
        PlatformKind.Web => "/WebGL/",
        _ => "/PC/",
    };

    /// <summary>The channel folder for a channel row name as the configuration gives it ("editor", "Channel08", ...).</summary>
    public static string ChannelFolder(string channel)
    {
        if (!channel.StartsWith("Channel", StringComparison.Ordinal) ||
            !int.TryParse(channel.AsSpan("Channel".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var row))
            return channel;
        return row switch
        {
            >= 13 and <= 24 => "Tarnholt",
            >= 25 and <= 29 => "Brannoc",
            30 or 31 => "Brannoc2",
            32 or 33 => "Channel32",
            34 or 35 => "Channel34",
            36 or 37 => "Channel36",
            38 or 39 => "Channel38",
            40 or 41 => "Channel40",
            6 => "Channel04",
            9 => "Channel08",
            11 => "Channel10",
            _ => channel,
        };
    }
}
