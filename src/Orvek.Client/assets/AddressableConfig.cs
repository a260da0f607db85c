/*
 * Holds compile-time names beside static URLs built from ScriptAddressSettings.Current, which
 * BootScene.Compose assigns and which must be set before these fields are first read.
 */
using Orvek.Client.Assets;

namespace OrvekTS;

/// <summary>Server addresses and fixed content-layout names shared with the scripts.</summary>
public class AddressableConfig
{
    public const string AssetsFolderName = "AssetsPackage";

    public const string FGUIPath = "Assets/AssetsPackage/fgui/";

    public const string VariantMapParttren = "Variant";

    public const string CommonMapPattren = ",";

    public const string FlatBufferLable = "FB";

    public const string JSLable = "JS";

    /// <summary>
    /// Initialisers run once, so replacing Current later leaves these URLs unchanged.
    /// </summary>
    public static string server_local_url = ScriptAddressSettings.Current.LocalServer;

    /// <summary>
    /// Plain concatenation: a ResourceServer ending in "/" would yield "//et/android".
    /// </summary>
    public static string server_android_url = ScriptAddressSettings.Current.ResourceServer + "/et/android";

    public static string server_ios_url = ScriptAddressSettings.Current.ResourceServer + "/et/ios";
}
