using System.Security.Cryptography;
using System.Text;
using Orvek.Client.Assets;
using Orvek.Client.Host;
using Orvek.ContentBuilder;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>
/// A game bundle started the way the game starts one from its content: the bundle, the start-up modules and the other
/// files are built into a signed package that the application ships built in; the boot scene runs offline, the patch
/// flow selects the package, the script registry loads the texts through the asset manager and the script host starts
/// the entry. Whatever the bundle reaches (content included), it reaches by itself.
/// </summary>
internal sealed class BootedBundle : IDisposable
{
    private readonly ECDsa key;

    private BootedBundle(HostScope scope, ECDsa key)
    {
        Scope = scope;
        this.key = key;
    }

    public HostScope Scope { get; }

    public TSMain Host => TSMain.Instance;

    /// <param name="files">Further content by path below the content folder.</param>
    /// <param name="rules">The content.json; by default every folder ships built in, the scripts tagged for the patch and addressed by name.</param>
    public static BootedBundle Start(string bundle, IReadOnlyDictionary<string, string>? files = null, string? rules = null)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var scope = new HostScope(settings: new BootSettings { ContentPublicKey = ManifestSignature.ExportPublicKey(key) }, developmentBuild: true);
        var run = new BootedBundle(scope, key);
        try
        {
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

            File.WriteAllText(Path.Combine(source, ContentRules.FileName), rules ?? DefaultRules(all.Keys));
            PackageBuilder.Build(new PackageBuildOptions
            {
                SourceFolder = source,
                OutputFolder = Path.Combine(Application.TemporaryDataPath, "content-out"),
                Version = "1.0.0",
                SigningKey = key,
                BuiltinFolder = Application.BuiltinContentPath,
            });

            Application.Version = "1.0";
            AssetsPackageMgr.ForgetInstance();
            PatchManager.Settings = new PatchSettings { InitializeWaitSeconds = 0.05f, StepWaitSeconds = 0.05f };
            BootServices.PatchFlow = PatchFlow.Instance;
            BootServices.ScriptTexts = AssetScriptTexts.Instance;
            BootServices.UiLoaderFactory = static () => new UILoader();
            BootTestScene.Boot(d =>
            {
                d.PlayMode = ContentPlayMode.Offline;
                d.AppChannel = EAppChannel.Channel01;
            });
            BootTestScene.StepUntil(scope, () => TSMain.Instance.isInitialized && TSMain.Instance.StartTask is { IsCompleted: true }, maxFrames: 2000);
            if (!TSMain.Instance.isInitialized)
                throw new InvalidOperationException("the bundle did not start: " + DebugState() + "\n" + string.Join("\n", scope.Entries.Select(e => e.Severity + " " + e.Text)));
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

    /// <summary>Steps frames until the bundle's own code sets <paramref name="global"/>, as its loads complete.</summary>
    public object? WaitFor(string global, int maxFrames = 500)
    {
        BootTestScene.StepUntil(Scope, () => Eval("typeof globalThis." + global + " !== 'undefined'") is true, maxFrames);
        return Eval(global);
    }

    public void Dispose()
    {
        SingletonDriver.Destroy();
        MessageBus.Destroy();
        ContentAssetSystem.Instance.Destroy();
        AssetsPackageMgr.ForgetInstance();
        PatchManager.Settings = new PatchSettings();
        Scope.Dispose();
        key.Dispose();
    }

    private static string DebugState()
    {
        var m = typeof(PatchManager).GetField("_machine", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(PatchManager.Instance) as StateMachine;
        return "state " + m?.CurrentState + " t=" + Time.TimeSinceStartAsDouble;
    }

    private static string DefaultRules(IEnumerable<string> paths)
    {
        var folders = paths.Where(p => p.Contains('/')).Select(p => p[..p.IndexOf('/')]).Distinct(StringComparer.Ordinal);
        var rules = folders.Select(f => f == "js"
            ? "\"js\":{\"tags\":[\"InApk\"],\"address\":\"name\",\"builtin\":true}"
            : "\"" + f + "\":{\"builtin\":true}");
        return "{\"folders\":{" + string.Join(",", rules) + "}}";
    }
}
