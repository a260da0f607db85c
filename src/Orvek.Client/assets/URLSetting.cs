using Orvek.Client.Assets;

namespace OrvekTS;

/// <summary>Addresses the scripts fill at run time; the console log's error reports go to <see cref="REPORT_ERROR_URL"/>.</summary>
public class URLSetting
{
    public static string? APP_DOWNLOAD_URL;

    public static string? RES_DOWNLOAD_URL;

    public static string? LOGIN_URL;

    public static string? REPORT_ERROR_URL;

    public static string? SERVER_LIST_URL;

    public static string? NOTICE_URL;

    private static readonly string StartUpUrl = ScriptAddressSettings.Current.StartUpHost + "/startup";

    public static string START_UP_URL => StartUpUrl;
}
