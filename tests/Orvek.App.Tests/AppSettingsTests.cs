/*
 * Exercises AppSettings from JSON text to a composed boot scene. The loading tests put JSON into a
 * temporary folder with Write and load it by path, or pass a base directory in which the file may
 * be absent. They cover defaults, normalised values and the wording of refusals. The last test
 * hands settings to BootScene.Compose and inspects the scene and the static state that results.
 * xUnit builds a new instance for each test case, so the folder is fresh each time and Dispose
 * removes it.
 */
using Orvek.Client.Host;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;
using OrvekTS;

namespace Orvek.App.Tests;

// Its disposal resets the boot's shared state (settings, configuration component), which a game
// run of the end-to-end tests must not see change under it.
[Collection("EndToEnd")]
public sealed class AppSettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "orvek-settings-" + Guid.NewGuid().ToString("N"));

    public AppSettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Disposal runs after a failed test too, so these statics are put back whatever the
        // outcome.
        BootSettings.Current = new BootSettings();
        GameData.ins = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Uses one fixed file name, so a second call in the same test overwrites the first file; load
    /// the result before writing again.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(folder, "custom.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Without_a_file_beside_the_executable_every_value_is_its_default()
    {
        // The folder is still empty here. With a base directory a missing file yields defaults,
        // whereas a missing file given by its path throws.
        var settings = AppSettings.Load(baseDirectory: folder);

        Assert.Empty(settings.ResourceRoots);
        Assert.Equal(8888, settings.DebugPort);
        Assert.False(settings.Debug);
        // Joined, the four texts are empty only when each of them is empty or null, so one
        // assertion covers them.
        Assert.Equal("", settings.TestAccount + settings.TestPassword + settings.StatisticsHost + settings.ContentPublicKey);
    }

    [Fact]
    public void A_named_file_is_read_with_names_for_enumerations_and_roots_normalised()
    {
        // The comment and the comma after the last property are part of the test: strict JSON
        // would refuse both.
        var settings = AppSettings.Load(Write("""
            {
              // comments are allowed
              "resourceRoots": ["https://r1.test/", "http://127.0.0.1:5080"],
              "statisticsHost": "http://stats.test:80",
              "debug": true, "debugPort": 9229,
              "channel": "Channel08", "platform": "WindowsPlayer", "logLevel": "Warning",
              "testAccount": "1234", "testPassword": "s3cret", "enableFpsShow": true, "developmentBuild": true,
              "startUpHost": "https://start.test/",
              "maxSocketMessageBytes": 1048576, "maxHttpReplyBytes": 268435456, "bundleScrambleKey": 33, "bundleFileOffset": 100,
            }
            """));

        // The trailing slash of the first root is dropped; the second keeps its port 5080.
        Assert.Equal(["https://r1.test", "http://127.0.0.1:5080"], settings.ResourceRoots);
        // Port 80 is the default for http and disappears from the host; StatisticsUrl, checked
        // below, adds port 8787 and the path itself.
        Assert.Equal("http://stats.test", settings.StatisticsHost);
        Assert.Equal((true, 9229), (settings.Debug, settings.DebugPort));
        Assert.Equal((EAppChannel.Channel08, PlatformKind.WindowsPlayer, LogSeverity.Warning), (settings.Channel, settings.Platform, settings.LogLevel));
        Assert.Equal("1234", settings.TestAccount);
        Assert.True(settings.EnableFpsShow);
        Assert.True(settings.DevelopmentBuild);
        Assert.Equal("http://stats.test:8787/game-event/store", settings.ToBootSettings().StatisticsUrl());
        Assert.Equal("https://start.test", settings.ToBootSettings().StartUpHost);
        var boot = settings.ToBootSettings();
        // The scramble key ends up a byte and the offset an unsigned long, so 256 and -1, refused
        // in the theory below, would not fit.
        Assert.Equal((1048576L, 268435456L, (byte)33, 100UL), (boot.MaxSocketMessageBytes, boot.MaxHttpReplyBytes, boot.BundleScrambleKey, boot.BundleFileOffset));
        // The password must stay out of the text form, while the account remains readable in it.
        Assert.DoesNotContain("s3cret", settings.ToString());
        Assert.Contains("1234", settings.ToString());
    }

    [Fact]
    public void Names_in_any_case_enumerations_by_number_and_null_texts_are_read_and_unknown_names_ignored()
    {
        var settings = AppSettings.Load(Write("""
            { "DEBUGPORT": 9000, "Channel": "channel08", "playMode": 2, "testAccount": null, "somethingElse": [1, 2] }
            """));

        Assert.Equal((9000, EAppChannel.Channel08, (ContentPlayMode)2, ""), (settings.DebugPort, settings.Channel, settings.PlayMode, settings.TestAccount));
        // A file holding just null gives the defaults. Both calls write the same path, but each
        // Load finishes before the next Write.
        Assert.Equal((8888, EAppChannel.editor), (AppSettings.Load(Write("null")).DebugPort, AppSettings.Load(Write("null")).Channel));
    }

    /// <summary>
    /// The expected text shows two ways of naming a setting. A value of the wrong JSON type, or a
    /// number outside its enumeration, is named in quotes as the file spells it, such as
    /// "debugPort" for the text "8888". A value of the right type that breaks a rule is named by
    /// its property, such as DebugPort for 0. An unknown channel name and truncated JSON need only
    /// say "not valid".
    /// </summary>
    [Theory]
    [InlineData("""{ "resourceRoots": ["ftp://r.test"] }""", "ResourceRoots[0]")]
    [InlineData("""{ "resourceRoots": ["https://r.test/velmora"] }""", "ResourceRoots[0]")]
    [InlineData("""{ "localResourceRoot": "https://user:pw@r.test" }""", "LocalResourceRoot")]
    [InlineData("""{ "statisticsHost": "http://stats.test:8787" }""", "StatisticsHost")]
    [InlineData("""{ "debugPort": 0 }""", "DebugPort")]
    [InlineData("""{ "channel": "Channel99x" }""", "not valid")]
    [InlineData("""{ "debug": true""", "not valid")]
    [InlineData("""{ "debug": "yes" }""", "\"debug\" must be true or false")]
    [InlineData("""{ "debugPort": "8888" }""", "\"debugPort\" must be a whole number")]
    [InlineData("""{ "channel": "7" }""", "\"channel\" must be one of")]
    [InlineData("""{ "resourceRoots": "https://r.test" }""", "\"resourceRoots\" must be a list")]
    [InlineData("""[ { "debug": true } ]""", "must be a JSON object")]
    [InlineData("""{ "playMode": 99 }""", "\"playMode\" must be one of EditorSimulate, Offline, Host, Web")]
    [InlineData("""{ "logLevel": -1 }""", "\"logLevel\" must be one of")]
    [InlineData("""{ "maxSocketMessageBytes": 0 }""", "MaxSocketMessageBytes")]
    [InlineData("""{ "bundleScrambleKey": 256 }""", "BundleScrambleKey")]
    [InlineData("""{ "bundleFileOffset": -1 }""", "BundleFileOffset")]
    [InlineData("""{ "maxHttpReplyBytes": "big" }""", "\"maxHttpReplyBytes\" must be a whole number")]
    public void Bad_values_are_refused_naming_the_setting(string json, string named)
    {
        var path = Write(json);
        var error = Assert.Throws<ArgumentException>(() => AppSettings.Load(path));
        Assert.Contains(named, error.Message);
        // The message must give the file's path too, beside the setting.
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void The_shipped_settings_file_reads_as_the_defaults()
    {
        var shipped = AppSettings.Load(baseDirectory: AppContext.BaseDirectory);

        // A missing file would also load as defaults and pass the other checks, so its presence is
        // asserted separately.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, AppSettings.FileName)));
        Assert.Equal(new AppSettings().ToBootSettings().StatisticsUrl(), shipped.ToBootSettings().StatisticsUrl());
        Assert.Equal((false, 8888, EAppChannel.editor, PlatformKind.LinuxPlayer), (shipped.Debug, shipped.DebugPort, shipped.Channel, shipped.Platform));
        Assert.Empty(shipped.ResourceRoots);
        // The root list is swapped for the default one, having been checked as empty above, so the
        // comparison covers the remaining settings without depending on how the list read from the
        // file compares.
        Assert.Equal(new AppSettings() with { }, shipped with { ResourceRoots = new AppSettings().ResourceRoots });
    }

    [Fact]
    public void A_named_file_that_is_missing_is_an_error()
    {
        Assert.Throws<FileNotFoundException>(() => AppSettings.Load(Path.Combine(folder, "none.json")));
    }

    [Fact]
    public void The_composed_boot_scene_carries_the_settings_and_comes_up_in_order()
    {
        using var engine = new HeadlessEngine();
        var settings = new AppSettings
        {
            Platform = PlatformKind.WindowsPlayer,
            Channel = EAppChannel.Channel13,
            ResourceRoots = ["https://r1.test", "https://r2.test"],
            PlayMode = ContentPlayMode.Offline,
        };

        var boot = BootScene.Compose(engine.Runtime, settings);

        Assert.Equal("Main", boot.Name);
        // The static instance has to be the component on this very object, since the later checks
        // read the composed values through GameData.ins.
        Assert.Same(boot.GetComponent<GameData>(), GameData.ins);
        Assert.NotNull(boot.GetComponent<Main>());
        Assert.NotNull(boot.GetComponent<TimerManage>());
        // Both quit components sit on an object found by the name "Boot", not on the returned
        // "Main".
        Assert.NotNull(SceneObject.Find("Boot")!.GetComponent<WindowsQuit>());
        Assert.NotNull(SceneObject.Find("Boot")!.GetComponent<BhvApplicationQuit>());
        // The main camera: the map camera and the screen-effect layer on it, and models shown in the UI left to the UI.
        var eye = SceneObject.FindWithTag(SceneObject.MainCameraTag)!;
        Assert.NotNull(eye.GetComponent<Map2DCamera>());
        Assert.NotNull(eye.GetComponent<Orvek.Engine.Rendering.ScreenEffectLayer>());
        // Shifting 1 by the UI layer gives that layer's bit; zero after the AND means the camera's
        // mask leaves the layer out.
        Assert.Equal(0, eye.GetComponent<Orvek.Engine.Rendering.Camera>()!.cullingMask & (1 << Layers.UI));
        Assert.Equal(PlatformKind.WindowsPlayer, Application.Platform);
        Assert.Equal(EAppPlatform.Desktop, GameData.ins!.AppPlatform);
        // With two roots given, the second becomes RemoteURL.
        Assert.Equal("https://r2.test", GameData.ins.RemoteURL);
        Assert.Equal(ContentPlayMode.Offline, GameData.ins.PlayMode);
        Assert.Equal(45, Application.TargetFrameRate);

        // The gate is registered: on the Windows player an unconfirmed quit is held back.
        Application.Quit();
        // Steps one frame so that QuitNow is read after the engine has had a turn to act on the
        // request.
        engine.Step();
        Assert.False(Application.QuitNow);
        // The quit gate as a run starts: nothing confirmed, no component, no script callback.
        WindowsQuit.CancelQuit();
        // These statics outlive the engine and Dispose does not touch them, so they are cleared
        // here for tests that run later in the same process.
        WindowsQuit.ins = null;
        WindowsQuit.QuitCallBack = null;
        TSMain.ForgetInstance();
    }
}
