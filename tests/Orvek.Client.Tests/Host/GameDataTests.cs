/*
 * Checks what the GameData component makes of its configuration: resource addresses, channel name,
 * log filter and debug overlay, and also its URL coding and the statistics body. The scene tests
 * open a HostScope and build the component with BootTestScene.Config, which sets the fields while
 * the object is inactive and then activates it. The URL coding tests use a bare GameData, and the
 * body test needs no component at all.
 */
using Orvek.Client.Host;
using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Host;

/// <summary>
/// HostScope swaps static state such as BootSettings.Current and GameData.ins, and tests of one
/// xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public class GameDataTests
{
    /// <summary>
    /// Six different roots, so an expected address shows which entry was picked.
    /// </summary>
    private static readonly BootSettings Roots = new()
    {
        ResourceRoots = ["https://r1.test", "https://r2.test", "https://r3.test", "https://r4.test", "https://r5.test", "https://r6.test"],
        LocalResourceRoot = "http://lan.test",
        StatisticsHost = "https://stats.test/",
    };

    [Fact]
    public void Defaults_come_from_the_settings_and_creation_publishes_the_component()
    {
        using var scope = new HostScope(settings: Roots);
        var config = BootTestScene.Config();

        Assert.Same(config, GameData.ins);
        Assert.Equal("https://r1.test", config.RemoteURL);
        Assert.Equal("http://lan.test", config.LocalURL);
        Assert.Equal("https://stats.test:8787/game-event/store", config.MD_URL);
        Assert.Equal(EDownLoadURL.LocalUrl, config.DownLoadURL);
        Assert.Equal(LogSeverity.Log, config.LogType);
    }

    [Theory]
    [InlineData(EAppChannel.editor, "https://scene.test")]
    [InlineData(EAppChannel.Channel12, "https://scene.test")]
    [InlineData(EAppChannel.Channel13, "https://r2.test")]
    [InlineData(EAppChannel.Channel31, "https://r2.test")]
    [InlineData(EAppChannel.Channel33, "https://r3.test")]
    [InlineData(EAppChannel.Channel34, "https://r4.test")]
    [InlineData(EAppChannel.Channel37, "https://r5.test")]
    [InlineData(EAppChannel.Channel40, "https://r5.test")]
    [InlineData(EAppChannel.Channel38, "https://r6.test")]
    public void The_channel_picks_the_remote_root_over_the_scene_value(EAppChannel channel, string expected)
    {
        using var scope = new HostScope(settings: Roots);
        // RemoteURL is written after AppChannel, so a channel's root has to win even over a later
        // scene value.
        var config = BootTestScene.Config(d =>
        {
            d.AppChannel = channel;
            d.RemoteURL = "https://scene.test";
        });

        Assert.Equal(expected, config.RemoteURL);
    }

    /// <summary>
    /// A value without a row name falls back to its number, so 77 gives "77".
    /// </summary>
    [Theory]
    [InlineData(EAppChannel.editor, "editor")]
    [InlineData(EAppChannel.Channel08, "Channel08")]
    [InlineData(EAppChannel.Channel41, "Channel41")]
    [InlineData((EAppChannel)77, "77")]
    public void GetChannel_gives_the_row_name_or_the_digits(EAppChannel channel, string expected)
    {
        using var scope = new HostScope();
        Assert.Equal(expected, BootTestScene.Config(d => d.AppChannel = channel).GetChannel());
    }

    [Theory]
    [InlineData(true, LogSeverity.Log, LogSeverity.Log)]
    [InlineData(true, LogSeverity.Warning, LogSeverity.Warning)]
    [InlineData(false, LogSeverity.Log, LogSeverity.Error)]
    public void The_console_filter_is_the_configured_level_only_in_a_development_build(bool development, LogSeverity configured, LogSeverity expected)
    {
        using var scope = new HostScope(developmentBuild: development);
        var config = BootTestScene.Config(d => d.LogType = configured);

        Assert.Equal(development, config.IsDebugBuild());
        // HostScope set the filter to Log beforehand, so Error in the third row can only come from
        // building the component.
        Assert.Equal(expected, EngineLog.FilterLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_overlay_is_added_only_when_asked(bool show)
    {
        using var scope = new HostScope();
        var config = BootTestScene.Config(d => d.EnableFpsShow = show);

        Assert.Equal(show, config.GetComponent<FPSWidget>() is not null);
    }

    /// <summary>
    /// A space becomes "+", so a real plus has to become %2B to survive the way back. Other text is
    /// escaped as UTF-8 bytes: "中" gives three, and the emoji, two chars in a C# string, gives four
    /// and must be encoded as one character.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a b", "a+b")]
    [InlineData("AZaz09-_.!*()", "AZaz09-_.!*()")]
    [InlineData("a+b=c&d/e?f~", "a%2Bb%3Dc%26d%2Fe%3Ff%7E")]
    [InlineData("\"'", "%22%27")]
    [InlineData("中文", "%E4%B8%AD%E6%96%87")]
    [InlineData("😀", "%F0%9F%98%80")]
    public void UrlEncode_and_UrlDecode_are_each_others_reverse(string plain, string encoded)
    {
        var config = new GameData();

        Assert.Equal(encoded, config.UrlEncode(plain));
        Assert.Equal(plain, config.UrlDecode(encoded));
    }

    /// <summary>
    /// Decoding accepts more than UrlEncode produces: %20 is a space as well as "+". An escape
    /// without two hex digits, as at the end of "100%", stays as it was.
    /// </summary>
    [Theory]
    [InlineData("%e4%b8%ad", "中")]
    [InlineData("100%", "100%")]
    [InlineData("%zz%4", "%zz%4")]
    [InlineData("a%20b+c", "a b c")]
    public void UrlDecode_reads_lower_case_digits_and_keeps_a_broken_escape(string encoded, string plain)
    {
        Assert.Equal(plain, new GameData().UrlDecode(encoded));
    }

    [Fact]
    public void The_statistics_body_keeps_its_member_order_and_escapes_what_would_break_it()
    {
        // Compared as text because the order counts. The quote and backslash gain a backslash
        // each, while "中" stays unescaped.
        Assert.Equal("{\"event_id\":\"101\",\"deviceId\":\"a\\\"b\\\\c\",\"channel\":\"中\"}", StatisticsBody.Create("101", "a\"b\\c", "中"));
    }
}
