using System.Security.Cryptography;
using Orvek.DevServer;
using Orvek.Play;

namespace Orvek.App.Tests.EndToEnd;

/// <summary>
/// The sample package built as ./play builds it (signed with a key of this test), the dev server
/// serving it on a free loopback port, the settings file ./play writes, and a clean cache.
/// </summary>
internal sealed class SampleBed : IAsyncDisposable
{
    private static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    private SampleBed(string root, SampleContent sample, DevServerHost server)
    {
        Root = root;
        Sample = sample;
        Server = server;
        SettingsPath = Path.Combine(root, "settings.json");
        PlaySettings.Write(SettingsPath, null, server.BaseUrl, SampleContent.PublicKey(Key));
    }

    public string Root { get; }

    public SampleContent Sample { get; }

    public DevServerHost Server { get; }

    public string SettingsPath { get; }

    /// <summary>The game's own data (preferences and content cache); empty until the first run.</summary>
    public string DataFolder => Path.Combine(Root, "game");

    public static string RepositoryRoot
    {
        get
        {
            for (var folder = AppContext.BaseDirectory; folder is not null; folder = Path.GetDirectoryName(folder))
            {
                if (File.Exists(Path.Combine(folder, "Orvek.slnx"))) return folder;
            }

            throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A bed over the repository's sample; <paramref name="bundle"/>, when given, replaces its bundle.js.</summary>
    public static async Task<SampleBed> CreateAsync(string? bundle = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "orvek-e2e-" + Guid.NewGuid().ToString("N"));
        var repository = RepositoryRoot;
        var source = Path.Combine(repository, "content", "sample");
        if (bundle is not null)
        {
            var copy = Path.Combine(root, "sample");
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            File.WriteAllText(Path.Combine(copy, "js", "bundle.js"), bundle);
            source = copy;
        }

        var major = int.Parse(AppHost.AppVersion().Split('.')[0], System.Globalization.CultureInfo.InvariantCulture);
        var sample = new SampleContent(source, Path.Combine(repository, "src", "Orvek.Scripting", "StartupModules"), Path.Combine(root, "out"), major);
        sample.Build(Key, TextWriter.Null);
        var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = sample.ServerRoot });
        return new SampleBed(root, sample, server);
    }

    public int BundleRequests => Server.Requests.Count(r => r.Method == "GET" && r.Path.EndsWith(".bundle", StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
