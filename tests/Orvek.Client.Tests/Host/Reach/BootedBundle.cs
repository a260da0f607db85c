using System.Security.Cryptography;
using System.Text;
using Orvek.Client.Assets;
using Orvek.Client.Host;
using Orvek.ContentBuilder;
using Orvek.DevServer;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Engine.Sdk;
using Orvek.Scripting.Hosting;
using Orvek.Client.Tests.Assets;
using OrvekTS;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>
/// A game bundle started the way the game starts one from its content: the bundle, the start-up modules and the other
/// files are built into a signed package, which the application either ships built in (the boot runs offline) or finds
/// on the development resource server (the boot patches what is tagged for it and leaves the rest for later); the
/// patch flow selects the package, the script registry loads the texts through the asset manager and the script host
/// starts the entry. Whatever the bundle reaches (content included), it reaches by itself.
/// </summary>
internal sealed class BootedBundle : IDisposable
{
    private const string ContentVersion = "1.0.0";

    private readonly ECDsa key;
    private readonly DevServerHost? server;
    private readonly string? serverRoot;
    private PatchListener? answers;

    private BootedBundle(HostScope scope, ECDsa key, DevServerHost? server, string? serverRoot)
    {
        Scope = scope;
        this.key = key;
        this.server = server;
        this.serverRoot = serverRoot;
    }

    public HostScope Scope { get; }

    public TSMain Host => TSMain.Instance;

    /// <summary>Boots offline from content the application ships built in.</summary>
    /// <param name="files">Further content by path below the content folder.</param>
    /// <param name="rules">The content.json; by default every folder ships built in, the scripts tagged for the patch and addressed by name.</param>
    /// <param name="configure">Further values of the boot scene's configuration component, as the settings give them.</param>
    /// <remarks><paramref name="devices"/> runs on the new engine before the boot, to put in its picture devices.</remarks>
    public static BootedBundle Start(string bundle, IReadOnlyDictionary<string, string>? files = null, string? rules = null,
        Action<GameData>? configure = null, Action? devices = null) =>
        Boot(bundle, files, rules, configure, server: null, serverRoot: null, devices);

    /// <summary>
    /// Boots against the development resource server, which serves the package; by default only the scripts are
    /// tagged for the patch, so everything else is still on the server when the bundle starts.
    /// </summary>
    public static async Task<BootedBundle> StartServedAsync(string bundle, IReadOnlyDictionary<string, string>? files = null, string? rules = null)
    {
        var serverRoot = Path.Combine(Path.GetTempPath(), "orvek-served-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(serverRoot);
        var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = serverRoot });
        // A failed start disposes what it made, the server and its folder included.
        return Boot(bundle, files, rules, null, server, serverRoot, devices: null);
    }

    private static BootedBundle Boot(string bundle, IReadOnlyDictionary<string, string>? files, string? rules, Action<GameData>? configure,
        DevServerHost? server, string? serverRoot, Action? devices)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var scope = new HostScope(settings: new BootSettings { ContentPublicKey = ManifestSignature.ExportPublicKey(key) }, developmentBuild: true);
        var run = new BootedBundle(scope, key, server, serverRoot);
        try
        {
            devices?.Invoke();
            Application.Version = "1.0";
            var source = Path.Combine(Application.TemporaryDataPath, "content-source");
            var all = new Dictionary<string, string>(files ?? new Dictionary<string, string>(), StringComparer.Ordinal);
            foreach (var name in StartupModules.Names) all["js/" + name] = StartupModules.ReadText(name);
            all["js/bundle.js"] = bundle;
            foreach (var (path, text) in all)
            {
                var full = Path.Combine(source, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text, new UTF8Encoding(false));
            }

            File.WriteAllText(Path.Combine(source, ContentRules.FileName), rules ?? DefaultRules(all.Keys, builtin: server is null));
            var channel = EAppChannel.Channel01;
            PackageBuilder.Build(new PackageBuildOptions
            {
                SourceFolder = source,
                OutputFolder = server is null
                    ? Path.Combine(Application.TemporaryDataPath, "content-out")
                    : Path.Combine(serverRoot!, "velmora", ResourceServerAddress.ChannelFolder(channel.ToString()), "PC", "app_v1"),
                Version = ContentVersion,
                SigningKey = key,
                BuiltinFolder = server is null ? Application.BuiltinContentPath : null,
            });

            AssetsPackageMgr.ForgetInstance();
            PatchManager.Settings = new PatchSettings { InitializeWaitSeconds = 0.05f, StepWaitSeconds = 0.05f };
            BootServices.Current.PatchFlow = PatchFlow.Instance;
            BootServices.Current.ScriptTexts = AssetScriptTexts.Instance;
            BootServices.Current.UiLoaderFactory = static () => new UILoader();
            // Where the update screen stands: it answers the files found for the patch with their download.
            run.answers = server is null ? null : new PatchListener();
            BootTestScene.Boot(d =>
            {
                d.AppChannel = channel;
                d.PlayMode = server is null ? ContentPlayMode.Offline : ContentPlayMode.Host;
                if (server is not null)
                {
                    d.DownLoadURL = EDownLoadURL.LocalUrl;
                    d.LocalURL = server.BaseUrl;
                }
                configure?.Invoke(d);
            });
            try
            {
                BootTestScene.StepUntil(scope, () => TSMain.Instance.StartTask is { IsCompleted: true });
            }
            catch (TimeoutException e)
            {
                throw new InvalidOperationException("the bundle did not start (" + e.Message + "):\n" + Log(scope));
            }

            if (!TSMain.Instance.isInitialized)
                throw new InvalidOperationException("the bundle did not start:\n" + Log(scope));
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    /// <summary>Reads what the bundle left behind (its globals), or runs a line as the bundle's own code would.</summary>
    public object? Eval(string code) => Host.jsEnv!.Evaluate("test", code);

    /// <summary>Steps frames until the bundle's own code sets <paramref name="global"/>, as its loads and messages complete.</summary>
    public object? WaitFor(string global)
    {
        try
        {
            BootTestScene.StepUntil(Scope, () => Eval("typeof globalThis." + global + " !== 'undefined'") is true);
        }
        catch (TimeoutException e)
        {
            throw new InvalidOperationException("the bundle never set " + global + " (" + e.Message + "):\n" + Log(Scope));
        }

        return Eval(global);
    }

    public void Dispose()
    {
        answers?.Close();
        ContentAssetSystem.Instance.Destroy();
        AssetsPackageMgr.ForgetInstance();
        PatchManager.Settings = new PatchSettings();
        BackgroundDownLoad.ins.progressCallback = null;
        BackgroundDownLoad.ins.filishCallback = null;
        Scope.Dispose();
        key.Dispose();
        if (server is not null)
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(serverRoot!, recursive: true);
        }
    }

    private static string Log(HostScope scope) => string.Join("\n", scope.Entries.Select(e => e.Severity + " " + e.Text));

    private static string DefaultRules(IEnumerable<string> paths, bool builtin)
    {
        var folders = paths.Where(p => p.Contains('/')).Select(p => p[..p.IndexOf('/')]).Distinct(StringComparer.Ordinal);
        var rules = folders.Select(f => f == "js"
            ? "\"js\":{\"tags\":[\"InApk\"],\"address\":\"name\",\"builtin\":" + (builtin ? "true" : "false") + "}"
            : "\"" + f + "\":{\"builtin\":" + (builtin ? "true" : "false") + "}");
        return "{\"folders\":{" + string.Join(",", rules) + "}}";
    }
}
