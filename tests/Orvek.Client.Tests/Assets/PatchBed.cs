using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Orvek.Client.Assets;
using Orvek.ContentBuilder;
using Orvek.DevServer;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Engine.Testing;
using OrvekTS;

namespace Orvek.Client.Tests.Assets;

/// <summary>
/// A headless engine, the dev server serving a signed package at this build's resource-server
/// address, the configuration component pointing at it, the content system updated every frame,
/// and the message bus and singleton driver. Shrunk waits and retries keep the flow quick.
/// </summary>
internal sealed class PatchBed : IAsyncDisposable
{
    public const string Package = "DefaultPackage";

    private readonly List<LogEntry> _log = new();
    private readonly TextWriter? _output = EngineLog.Output;
    private readonly LogSeverity _filter = EngineLog.FilterLevel;

    private PatchBed(string root, DevServerHost server, string appVersion, EAppChannel channel)
    {
        Root = root;
        Server = server;
        Engine = new HeadlessEngine();
        Application.Version = appVersion;
        EngineLog.Output = TextWriter.Null;
        EngineLog.FilterLevel = LogSeverity.Log;
        EngineLog.MessageLogged += OnLog;
        AssetsPackageMgr.ForgetInstance();
        Config = new SceneObject("Config").AddComponent<GameData>();
        // The configuration component narrows the console to errors outside development builds.
        EngineLog.FilterLevel = LogSeverity.Log;
        Config.AppChannel = channel;
        Config.DownLoadURL = EDownLoadURL.LocalUrl;
        Config.LocalURL = server.BaseUrl;
        Config.MD_URL = server.BaseUrl + DevServerHost.StatisticsPath;
        Config.PlayMode = ContentPlayMode.Host;
        System = ContentSystem.Initialize(new ContentSystemOptions
        {
            CacheRoot = Path.Combine(root, "cache"),
            TrustPublicKey = ManifestSignature.ExportPublicKey(Key),
            RetryDelay = TimeSpan.FromMilliseconds(20),
        });
        Engine.Loop.AddUpdateHook("Content system", static () => ContentSystem.Instance?.Update());
        PatchManager.Settings = new PatchSettings
        {
            InitializeWaitSeconds = 0.05f,
            StepWaitSeconds = 0.05f,
            FailedTryAgain = 1,
            FileTimeoutSeconds = 2,
        };
        MessageBus.Initialize();
        SingletonDriver.Initialize();
        EventCenter.Instance.bind(TSEvent.DOWNLOAD_FINISHED, this, (_, _) => Finished++);
    }

    public static ECDsa Key { get; } = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public string Root { get; }

    public DevServerHost Server { get; }

    public HeadlessEngine Engine { get; }

    public GameData Config { get; }

    public ContentSystem System { get; }

    public int Finished { get; private set; }

    public string SourceFolder => Path.Combine(Root, "source");

    /// <summary>The folder of this build's package on the server: channel Channel08, desktop, the app's major version.</summary>
    public string PublishedFolder => Path.Combine(Root, "server", "velmora", "Channel08", "PC", "app_v" + Application.Version.Split('.')[0]);

    public IReadOnlyList<LogEntry> Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    public IEnumerable<string> Lines(LogSeverity severity) => Log.Where(e => e.Severity == severity).Select(e => e.Text);

    /// <summary>Three patch bundles (js, ui, cfg, tagged "InApk") and one other (extra).</summary>
    public static async Task<PatchBed> CreateAsync(string appVersion = "1.0.0", EAppChannel channel = EAppChannel.Channel08)
    {
        var root = Path.Combine(Path.GetTempPath(), "orvek-patch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "server"));
        var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = Path.Combine(root, "server") });
        var bed = new PatchBed(root, server, appVersion, channel);
        bed.Write("js/bundle.js", "require('x');");
        bed.Write("ui/panel.txt", new string('u', 3000));
        bed.Write("cfg/game.txt", "speed=3");
        bed.Write("extra/far.txt", new string('e', 5000));
        bed.Write("content.json", """{"folders":{"js":{"tags":["InApk"],"address":"name"},"ui":{"tags":["InApk"]},"cfg":{"tags":["InApk"]}}}""");
        return bed;
    }

    public void Write(string relative, string text)
    {
        var path = Path.Combine(SourceFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    public PackageBuildResult Publish(string version) => PackageBuilder.Build(new PackageBuildOptions
    {
        SourceFolder = SourceFolder,
        OutputFolder = PublishedFolder,
        Version = version,
        SigningKey = Key,
    });

    /// <summary>Creates, initialises and updates the package to the version directly, and selects it in the asset manager.</summary>
    public ContentPackage StartPackage(string version)
    {
        var package = System.CreatePackage(Package);
        System.SetDefaultPackage(package);
        var init = package.InitializeAsync(new HostParameters { RemoteServices = new FsmInitialize.RemoteServices(FsmInitialize.GetHostServerURL(), FsmInitialize.GetHostServerURL()) });
        StepUntil(() => init.IsDone);
        Assert.Equal(OperationStatus.Succeeded, init.Status);
        var update = package.UpdatePackageManifestAsync(version);
        StepUntil(() => update.IsDone);
        Assert.True(update.Status == OperationStatus.Succeeded, update.Error);
        AssetsPackageMgr.Instance.SetAssetPackage(Package);
        return package;
    }

    public T Await<T>(Task<T> task) => Engine.StepUntil(task, 20);

    /// <summary>
    /// Makes the engine's main-thread context the current one on the test's thread until disposed,
    /// so that code the test calls resumes its awaits where the stepping drains them, as it does
    /// in the game, instead of on the test runner's threads.
    /// </summary>
    public IDisposable OnMainThread()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Engine.Context);
        return new ContextRestore(previous);
    }

    private sealed class ContextRestore(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }


    /// <summary>Steps frames until the condition holds (real time passes too, for the server and the real-time waits).</summary>
    public void StepUntil(Func<bool> done, double seconds = 20) => Engine.StepUntil(done, seconds);

    /// <summary>
    /// Steps for a while, to show that nothing more happens: at least <paramref name="seconds"/> on the
    /// game's clock and as long on the wall clock, so a busy machine neither cuts the frames short nor
    /// leaves the workers less time.
    /// </summary>
    public void StepFor(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / HeadlessEngine.DefaultFrameSeconds);
        var wall = global::System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames || wall.Elapsed.TotalSeconds < seconds; i++)
        {
            Thread.Sleep(2);
            Engine.Step();
        }
    }

    public int Requests(string pathContains, string method = "GET") =>
        Server.Requests.Count(r => r.Method == method && r.Path.Contains(pathContains, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        EventCenter.Instance.unbindAll(this);
        SingletonDriver.Destroy();
        MessageBus.Destroy();
        ContentSystem.Destroy();
        AssetsPackageMgr.ForgetInstance();
        PatchManager.Settings = new PatchSettings();
        GameData.ins = null;
        EngineLog.MessageLogged -= OnLog;
        EngineLog.Output = _output;
        EngineLog.FilterLevel = _filter;
        Engine.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLog(LogEntry entry)
    {
        lock (_log)
        {
            _log.Add(entry);
        }
    }
}
