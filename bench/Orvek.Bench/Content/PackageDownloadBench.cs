using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orvek.Engine.Content;

namespace Orvek.Bench.Content;

/// <summary>
/// A 64 MiB package over loopback: the content system's download (size and SHA-256 checked, moved into the
/// cache) against a plain HttpClient GET of the same bytes into a file. Goal: at least 0.9x the plain throughput.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 15)]
public class PackageDownloadBench
{
    private BenchContent _content = null!;
    private HttpClient _http = null!;
    private string _bundleUrl = "";
    private string _plainTarget = "";

    [GlobalSetup]
    public void Setup()
    {
        _content = BenchContent.CreateAsync(source =>
        {
            Directory.CreateDirectory(Path.Combine(source, "big"));
            File.WriteAllBytes(Path.Combine(source, "big", "blob.bytes"), RandomNumberGenerator.GetBytes(64 * 1024 * 1024));
        }).GetAwaiter().GetResult();
        var bundle = Directory.GetFiles(Path.Combine(_content.Root, "server", "velmora", "editor", "PC", "app_v1"), "big_*.bundle").Single();
        _bundleUrl = _content.PackageUrl + "/" + Path.GetFileName(bundle);
        _plainTarget = Path.Combine(_content.Root, "plain.bin");
        _http = new HttpClient();
    }

    private ContentSystem? _system;
    private ContentPackage? _package;

    [IterationSetup(Targets = [nameof(PlainGetToFile), nameof(VerifiedPackageDownloadWithManifest)])]
    public void ClearCache()
    {
        if (Directory.Exists(_content.CacheRoot)) Directory.Delete(_content.CacheRoot, true);
        if (File.Exists(_plainTarget)) File.Delete(_plainTarget);
    }

    /// <summary>The bundle download alone: the system is started and its manifest fetched before the clock runs.</summary>
    [IterationSetup(Target = nameof(VerifiedPackageDownload))]
    public void StartSystem()
    {
        ClearCache();
        (_system, _package) = _content.Start();
    }

    [IterationCleanup(Target = nameof(VerifiedPackageDownload))]
    public void StopSystem() => _system?.Dispose();

    [Benchmark(Baseline = true)]
    public async Task PlainGetToFile()
    {
        using var response = await _http.GetAsync(_bundleUrl, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        await using var file = File.Create(_plainTarget);
        await body.CopyToAsync(file);
    }

    [Benchmark]
    public void VerifiedPackageDownload()
    {
        var job = _package!.CreateResourceDownloader(4, 0, 60, 0);
        job.BeginDownload();
        BenchContent.Pump(_system!, job);
    }

    /// <summary>Start, version manifest and download, all on the clock.</summary>
    [Benchmark]
    public void VerifiedPackageDownloadWithManifest()
    {
        var (system, package) = _content.Start();
        using (system)
        {
            var job = package.CreateResourceDownloader(4, 0, 60, 0);
            job.BeginDownload();
            BenchContent.Pump(system, job);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _content.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
