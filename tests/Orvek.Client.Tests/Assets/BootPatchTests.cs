/*
 * Takes the client from published content to started scripts, once with the bundles downloaded and
 * once with part of them shipped inside the application. Each test writes a source folder under
 * its own temporary root, lets the package builder sign it into the folder the dev server serves,
 * and steps frames until TSMain reports that it is initialised. The services, settings and
 * listener have to be in place before the boot, because the flow begins there. Much of the state
 * is static, so each finally block resets it for the next test.
 */
using System.Security.Cryptography;
using Orvek.Client.Assets;
using Orvek.Client.Host;
using Orvek.Client.Tests.Host;
using Orvek.ContentBuilder;
using Orvek.DevServer;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Engine.Rendering;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Client.Tests.Assets;

/// <summary>The boot with the real patch flow, content system and script texts, against the dev server.</summary>
[Collection("Engine")]
public sealed class BootPatchTests
{
    /// <summary>
    /// Two folders carry the InApk tag, so the patch step must find two bundles and leave the third
    /// on the server. The second half fetches that third one with the background download, which
    /// reuses the patch manager's downloader slot.
    /// </summary>
    [Fact]
    public async Task The_boot_patches_from_the_server_and_starts_the_scripts_from_the_downloaded_content()
    {
        var root = Path.Combine(Path.GetTempPath(), "orvek-boot-patch-" + Guid.NewGuid().ToString("N"));
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        await using var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = Path.Combine(root, "server") });
        // The client gets the public half of the key that signs the package below; with another
        // pair the signature would not match.
        using var scope = new HostScope(settings: new BootSettings { ContentPublicKey = ManifestSignature.ExportPublicKey(key) });
        try
        {
            // The major version, 3, has to agree with the app_v3 output folder and with package
            // version 3.0.4, or the flow would look elsewhere or ask for a newer application.
            Application.Version = "3.1";
            var source = Path.Combine(root, "source");
            Directory.CreateDirectory(Path.Combine(source, "js"));
            // The startup modules go into the package because the script texts are read from
            // content here, so the boot cannot start without them.
            foreach (var name in StartupModules.Names) File.WriteAllText(Path.Combine(source, "js", name), StartupModules.ReadText(name));
            File.WriteAllText(Path.Combine(source, "js", "bundle.js"), "module.exports = 1;");
            Directory.CreateDirectory(Path.Combine(source, "later"));
            // This folder is absent from content.json and so has no tag: it is built and
            // published, yet the patch step must not fetch it.
            File.WriteAllText(Path.Combine(source, "later", "far.txt"), new string('f', 4000));
            // A shader the effects find by name, and a file that names none: reported, and the boot goes on.
            Directory.CreateDirectory(Path.Combine(source, "shaders"));
            File.WriteAllText(Path.Combine(source, "shaders", "glow.shader"), "#pragma shader \"Test/Glow\"\n#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n");
            File.WriteAllText(Path.Combine(source, "shaders", "broken.shader"), "void main() {}");
            File.WriteAllText(Path.Combine(source, "content.json"), """{"folders":{"js":{"tags":["InApk"],"address":"name"},"shaders":{"tags":["InApk"]}}}""");
            PackageBuilder.Build(new PackageBuildOptions
            {
                SourceFolder = source,
                OutputFolder = Path.Combine(root, "server", "velmora", "Channel08", "PC", "app_v3"),
                Version = "3.0.4",
                SigningKey = key,
            });

            // Drops an asset manager that an earlier test may have left, before the boot creates
            // or uses one.
            AssetsPackageMgr.ForgetInstance();
            PatchManager.Settings = new PatchSettings { StepWaitSeconds = 0.05f };
            BootServices.Current.PatchFlow = PatchFlow.Instance;
            BootServices.Current.ScriptTexts = AssetScriptTexts.Instance;
            // Created before the boot so that it also hears the first steps of the flow.
            var listener = new PatchListener();
            BootTestScene.Boot(d =>
            {
                d.AppChannel = EAppChannel.Channel08;
                d.DownLoadURL = EDownLoadURL.LocalUrl;
                d.LocalURL = server.BaseUrl;
                d.MD_URL = server.BaseUrl + DevServerHost.StatisticsPath;
            });

            BootTestScene.StepUntil(scope, () => TSMain.Instance.isInitialized);

            Assert.True(TSMain.Instance.isInitialized);
            // The listener writes the count, a space and the byte total. The space after the 2
            // keeps a count such as 20 from matching, while the total stays open.
            Assert.Contains("found 2 ", string.Join("\n", listener.Steps), StringComparison.Ordinal);
            Assert.Equal("3.0.4", AssetsPackageMgr.Instance.GetAssetVersion());
            Assert.Equal("module.exports = 1;", TSMgr.Instance.getScript(TSMgr.BundlePath));
            Assert.Contains("finalColor = vec4(1.0);", Shader.Find("Test/Glow")!.FragmentSource, StringComparison.Ordinal);
            // The posts travel over real HTTP and may arrive after the scripts have started, so
            // frames are stepped until all three are in.
            BootTestScene.StepUntil(scope, () => server.StatisticsPosts.Count == 3);
            // A body begins with {"event_id":" which is 13 characters, so the three characters
            // from index 13 are the id. Sorting makes the check independent of arrival order.
            Assert.Equal(["100", "101", "102"], server.StatisticsPosts.Select(p => p.Substring(13, 3)).Order());
            Assert.Equal(0, server.Requests.Count(r => r.Path.Contains("/later_", StringComparison.Ordinal)));

            // The rest of the content comes later, through the patch flow's download slot.
            var patchJob = PatchManager.Instance!.Downloader;
            var codes = new List<int>();
            // Set before Begin so that the first code is not missed; the codes must be 1 and then
            // 0, and 0 ends the wait.
            BackgroundDownLoad.ins.filishCallback = codes.Add;
            BackgroundDownLoad.ins.Begin();
            BootTestScene.StepUntil(scope, () => codes.Contains(0));
            Assert.Equal([1, 0], codes);
            // The background download has put its own job into the slot, and that job holds just
            // the one untagged bundle.
            Assert.NotSame(patchJob, PatchManager.Instance.Downloader);
            Assert.Equal(1, PatchManager.Instance.Downloader!.TotalDownloadCount);
            Assert.Equal(1, server.Requests.Count(r => r.Path.Contains("/later_", StringComparison.Ordinal)));

            // Shaders from the package live only as long as the content system, so the lookup must
            // come back empty afterwards.
            ContentAssetSystem.Instance.Destroy();
            Assert.Null(Shader.Find("Test/Glow"));
        }
        finally
        {
            // The callback sits on a static object and would keep adding to this test's list
            // during later tests.
            BackgroundDownLoad.ins.filishCallback = null;
            SingletonDriver.Destroy();
            MessageBus.Destroy();
            ContentAssetSystem.Instance.Destroy();
            AssetsPackageMgr.ForgetInstance();
            PatchManager.Settings = new PatchSettings();
            try
            {
                // An IOException, for instance from a file still in use, only leaves the temporary
                // folder behind; letting it escape would hide the real test failure.
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The js bundle is marked builtin and scrambled, cfg is stored with an offset and is not
    /// builtin. One patch file is therefore found instead of two, and both storage forms are read
    /// back.
    /// </summary>
    [Fact]
    public async Task Bundles_the_application_ships_are_read_from_its_built_in_content_with_the_configured_storage_key_and_offset()
    {
        var root = Path.Combine(Path.GetTempPath(), "orvek-boot-builtin-" + Guid.NewGuid().ToString("N"));
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        await using var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = Path.Combine(root, "server") });
        // Key 0x21 and offset 100 must equal ScrambleKey and FileOffset in the build below, since
        // the reader has to undo exactly what the builder did.
        using var scope = new HostScope(settings: new BootSettings
        {
            ContentPublicKey = ManifestSignature.ExportPublicKey(key),
            BundleScrambleKey = 0x21,
            BundleFileOffset = 100,
        });
        try
        {
            Application.Version = "3.1";
            var source = Path.Combine(root, "source");
            Directory.CreateDirectory(Path.Combine(source, "js"));
            foreach (var name in StartupModules.Names) File.WriteAllText(Path.Combine(source, "js", name), StartupModules.ReadText(name));
            File.WriteAllText(Path.Combine(source, "js", "bundle.js"), "module.exports = 2;");
            Directory.CreateDirectory(Path.Combine(source, "cfg"));
            File.WriteAllText(Path.Combine(source, "cfg", "game.txt"), "speed=3");
            File.WriteAllText(Path.Combine(source, "content.json"), """
                {"folders":{
                  "js":{"tags":["InApk"],"address":"name","builtin":true,"storage":"Scrambled"},
                  "cfg":{"tags":["InApk"],"storage":"Offset"}}}
                """);
            PackageBuilder.Build(new PackageBuildOptions
            {
                SourceFolder = source,
                OutputFolder = Path.Combine(root, "server", "velmora", "Channel08", "PC", "app_v3"),
                Version = "3.0.4",
                SigningKey = key,
                ScrambleKey = 0x21,
                FileOffset = 100,
                BuiltinFolder = Application.BuiltinContentPath,
            });

            AssetsPackageMgr.ForgetInstance();
            PatchManager.Settings = new PatchSettings { StepWaitSeconds = 0.05f };
            BootServices.Current.PatchFlow = PatchFlow.Instance;
            BootServices.Current.ScriptTexts = AssetScriptTexts.Instance;
            var listener = new PatchListener();
            BootTestScene.Boot(d =>
            {
                d.AppChannel = EAppChannel.Channel08;
                d.DownLoadURL = EDownLoadURL.LocalUrl;
                d.LocalURL = server.BaseUrl;
                d.MD_URL = server.BaseUrl + DevServerHost.StatisticsPath;
            });

            BootTestScene.StepUntil(scope, () => TSMain.Instance.isInitialized);

            Assert.Equal("module.exports = 2;", TSMgr.Instance.getScript(TSMgr.BundlePath));
            Assert.Contains("found 1 ", string.Join("\n", listener.Steps), StringComparison.Ordinal);
            // The request log proves where each bundle came from: js was never asked for over the
            // network, cfg exactly once.
            Assert.Equal(0, server.Requests.Count(r => r.Path.Contains("/js_", StringComparison.Ordinal)));
            Assert.Equal(1, server.Requests.Count(r => r.Path.Contains("/cfg_", StringComparison.Ordinal)));
            // Loading advances with the frames, so the task is stepped to completion first;
            // awaiting it directly would stop the stepping it depends on.
            var text = AssetsPackageMgr.Instance.LoadTextAsset("cfg/game.txt");
            BootTestScene.StepUntil(scope, () => text.IsCompleted);
            Assert.Equal("speed=3", (await text)?.Text);
        }
        finally
        {
            SingletonDriver.Destroy();
            MessageBus.Destroy();
            ContentAssetSystem.Instance.Destroy();
            AssetsPackageMgr.ForgetInstance();
            PatchManager.Settings = new PatchSettings();
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
