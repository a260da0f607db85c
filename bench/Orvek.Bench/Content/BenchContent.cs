/*
 * Builds a signed package from files the caller writes, serves it from a local dev server and
 * opens content systems that download from it. CreateAsync does the build and starts the server.
 * Start can then be called repeatedly, with each system using the same cache folder, so whatever
 * is cached stays until a caller deletes CacheRoot. The caller disposes each system before
 * disposing this object.
 */
using System.Security.Cryptography;
using Orvek.ContentBuilder;
using Orvek.DevServer;
using Orvek.Engine.Content;

namespace Orvek.Bench.Content;

/// <summary>A published package on the dev server and a content system over a fresh cache, for the content benchmarks.</summary>
internal sealed class BenchContent : IAsyncDisposable
{
    private sealed class Remote(string root) : IRemoteServices
    {
        /// <summary>
        /// Main and fallback URLs are the same, so a fallback request goes to the same dev server.
        /// </summary>
        public string GetRemoteMainURL(string fileName) => root + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => root + "/" + fileName;
    }

    private BenchContent(string root, DevServerHost server, ECDsa key)
    {
        Root = root;
        Server = server;
        Key = key;
    }

    public string Root { get; }

    public DevServerHost Server { get; }

    public ECDsa Key { get; }

    /// <summary>
    /// The path must mirror OutputFolder below the server's content root in CreateAsync, or
    /// requests miss the built package.
    /// </summary>
    public string PackageUrl => Server.BaseUrl + "/velmora/editor/PC/app_v1";

    public string CacheRoot => Path.Combine(Root, "cache");

    public static async Task<BenchContent> CreateAsync(Action<string> writeSource)
    {
        var root = Path.Combine(Path.GetTempPath(), "orvek-bench-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(root, "source");
        Directory.CreateDirectory(source);
        // Runs before the build, so the callback must have written its files when it returns.
        writeSource(source);
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        PackageBuilder.Build(new PackageBuildOptions
        {
            SourceFolder = source,
            OutputFolder = Path.Combine(root, "server", "velmora", "editor", "PC", "app_v1"),
            Version = "1.0.0",
            SigningKey = key,
        });
        var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = Path.Combine(root, "server") });
        return new BenchContent(root, server, key);
    }

    public (ContentSystem System, ContentPackage Package) Start()
    {
        var system = new ContentSystem(new ContentSystemOptions { CacheRoot = CacheRoot, TrustPublicKey = ManifestSignature.ExportPublicKey(Key), Logger = (_, _) => { } });
        var package = system.CreatePackage("DefaultPackage");
        Pump(system, package.InitializeAsync(new HostParameters { RemoteServices = new Remote(PackageUrl) }));
        // The version must equal the one given to the builder. The manifest is checked with the
        // public half of the key that signed it.
        Pump(system, package.UpdatePackageManifestAsync("1.0.0"));
        return (system, package);
    }

    public static void Pump(ContentSystem system, ContentOperation operation)
    {
        // Operations advance through Update, so this blocks the calling thread and drives them
        // itself.
        while (!operation.IsDone)
        {
            system.Update();
            Thread.Sleep(1);
        }
        system.Update();
        if (operation.Status != OperationStatus.Succeeded) throw new InvalidOperationException(operation.Error);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Key.Dispose();
        // Removes source, server output and cache together, after the server has stopped.
        Directory.Delete(Root, true);
    }
}
