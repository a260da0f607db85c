/*
 * Sets up what a content test needs: source files, a build into a served folder and its mirror,
 * and content systems that read from there. CreateAsync starts the server and writes the sample
 * files, Publish builds them, NewSystem makes a system over the bed's cache, and StartPackage
 * brings a package to a published version. Pump drives the asynchronous work by updating a system.
 * Systems of one bed share its cache folder and log, so a second system stands for a restart over
 * the same cache.
 */
using Orvek.Engine.Core;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Orvek.ContentBuilder;
using Orvek.DevServer;
using Orvek.Engine.Content;

namespace Orvek.Engine.Tests.Content;

/// <summary>
/// A content folder, a signing key, the dev server on 127.0.0.1:0 serving the package at the resource-server
/// layout (and a mirror for the fallback host), and a cache folder; all under one temporary folder.
/// </summary>
internal sealed class ContentTestBed : IAsyncDisposable
{
    public const string PackageName = "DefaultPackage";
    public const string PackageFolder = "velmora/editor/PC/app_v1";
    /// <summary>
    /// Must stay PackageFolder with mirror/ in front, as Publish copies the package there and
    /// Remote names it as the second address.
    /// </summary>
    public const string MirrorFolder = "mirror/velmora/editor/PC/app_v1";

    /// <summary>
    /// Filled by NewSystem and emptied of work by DisposeAsync; a test may dispose a system
    /// earlier, so Dispose has to bear a second call.
    /// </summary>
    private readonly List<ContentSystem> _systems = [];

    /// <summary>
    /// Private because the server can only be started asynchronously; CreateAsync does that first
    /// and passes the running server in.
    /// </summary>
    private ContentTestBed(string root, DevServerHost server)
    {
        Root = root;
        Server = server;
        Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    }

    public string Root { get; }

    public string SourceFolder => Path.Combine(Root, "source");

    public string ServerRoot => Path.Combine(Root, "server");

    public string PublishedFolder => Path.Combine(ServerRoot, PackageFolder);

    public string CacheRoot => Path.Combine(Root, "cache");

    public string BuiltinRoot => Path.Combine(Root, "builtin");

    /// <summary>
    /// A new P-256 key for each bed. Publish signs with it and NewSystem trusts its public half
    /// unless told otherwise.
    /// </summary>
    public ECDsa Key { get; }

    public string PublicKey => ManifestSignature.ExportPublicKey(Key);

    public DevServerHost Server { get; }

    /// <summary>
    /// Collects the messages of all systems of the bed; the concurrent queue allows logging from
    /// several threads.
    /// </summary>
    public ConcurrentQueue<(ContentLogLevel Level, string Text)> Logs { get; } = new();

    public TestRemote Remote => new(Server.BaseUrl + "/" + PackageFolder, Server.BaseUrl + "/" + MirrorFolder);

    /// <summary>Three small bundles: js (tag InApk), ui and map (tag smallmap).</summary>
    public static async Task<ContentTestBed> CreateAsync()
    {
        // The GUID gives each bed its own folder, so tests running side by side do not meet.
        var root = Path.Combine(Path.GetTempPath(), "orvek-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "server"));
        var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = Path.Combine(root, "server") });
        var bed = new ContentTestBed(root, server);
        bed.Write("Js/bundle.js", "require('x'); // 中文");
        bed.Write("Js/main.js", "export const main = 1;");
        bed.Write("ui/HotFix.template.json", "{\"name\":\"HotFix\"}");
        bed.Write("ui/config.asset.json", "{\"speed\":3}");
        bed.Write("map/smallmap/m1.jpg", [0xFF, 0xD8, 0xFF, 0x01, 0x02]);
        bed.Write("content.json", """{"folders":{"Js":{"tags":["InApk"]},"map":{"tags":["smallmap"]}}}""");
        return bed;
    }

    /// <summary>
    /// Encodes as UTF-8 without a byte order mark, so tests can compare loaded bytes with the text
    /// itself.
    /// </summary>
    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        // The path must be relative: Path.Combine drops the source folder when the second part is
        // rooted.
        var path = Path.Combine(SourceFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Builds the content into the server's package folder and its mirror.</summary>
    public PackageBuildResult Publish(string version = "1.0.0", bool sign = true, BundleStorage storage = BundleStorage.Plain, string? builtin = null)
    {
        var result = PackageBuilder.Build(new PackageBuildOptions
        {
            SourceFolder = SourceFolder,
            OutputFolder = PublishedFolder,
            Version = version,
            SigningKey = sign ? Key : null,
            DefaultStorage = storage,
            BuiltinFolder = builtin,
        });
        var mirror = Path.Combine(ServerRoot, MirrorFolder);
        Directory.CreateDirectory(mirror);
        // Copies just the files directly in the folder. Overwriting is needed because a second
        // Publish meets the files of the first.
        foreach (var file in Directory.EnumerateFiles(PublishedFolder)) File.Copy(file, Path.Combine(mirror, Path.GetFileName(file)), overwrite: true);
        return result;
    }

    public ContentSystem NewSystem(IClock? clock = null, long resumeThreshold = 1024 * 1024, bool allowUnsigned = false, string? publicKey = null,
        long maxSmallFileBytes = ContentSystemOptions.DefaultMaxSmallFileBytes)
    {
        var system = new ContentSystem(new ContentSystemOptions
        {
            CacheRoot = CacheRoot,
            BuiltinRoot = BuiltinRoot,
            TrustPublicKey = publicKey ?? PublicKey,
            AllowUnsignedContent = allowUnsigned,
            RetryDelay = TimeSpan.FromMilliseconds(20),
            ResumeThreshold = resumeThreshold,
            MaxSmallFileBytes = maxSmallFileBytes,
            Clock = clock ?? new SystemClock(),
            Logger = (level, text) => Logs.Enqueue((level, text)),
        });
        // Remembered so that DisposeAsync can end it before the server and the folder go.
        _systems.Add(system);
        return system;
    }

    /// <summary>Creates and initialises the package in the host mode, then brings its manifest to the version.</summary>
    public ContentPackage StartPackage(ContentSystem system, string version = "1.0.0", IDecryptionServices? decryption = null)
    {
        var package = system.CreatePackage(PackageName);
        var init = package.InitializeAsync(new HostParameters { RemoteServices = Remote, DecryptionServices = decryption });
        Pump(system, () => init.IsDone);
        // Checked here so that a test stops at the failed step and not later at a load.
        Assert.Equal(OperationStatus.Succeeded, init.Status);
        var update = package.UpdatePackageManifestAsync(version);
        Pump(system, () => update.IsDone);
        Assert.True(update.Status == OperationStatus.Succeeded, update.Error);
        return package;
    }

    /// <summary>Updates the system until the condition holds; the seconds only guard against a hang.</summary>
    public static void Pump(ContentSystem system, Func<bool> until, double seconds = 30, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(until))] string? awaited = null)
    {
        // Measures real time, whatever clock the system was given.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (!until())
        {
            // The awaited text is the source of the caller's condition, such as "() =>
            // handle.IsDone", filled in by the compiler.
            if (patience.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the content system never got to " + awaited);
            system.Update();
            // Leaves time for downloads and file work on other threads between updates.
            Thread.Sleep(1);
        }
        // One more update after the condition holds, so a call whose condition is true from the
        // start still updates once.
        system.Update();
    }

    public async ValueTask DisposeAsync()
    {
        // Systems go first, as they may still use the server and the cache files; the folder goes
        // last, when its users are closed.
        foreach (var system in _systems) system.Dispose();
        await Server.DisposeAsync();
        Key.Dispose();
        try
        {
            // An IOException, for instance from a file still open, is swallowed: a leftover
            // temporary folder should not fail a test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
