/*
 * Compares loading assets by key through the content system with reading their bytes from a
 * dictionary. Setup publishes the files, loads each asset once and fills the dictionary from the
 * results, so both benchmarks walk the same keys and sum the same lengths. One content system
 * serves the whole run.
 */
using BenchmarkDotNet.Attributes;
using Orvek.Engine.Content;

namespace Orvek.Bench.Content;

/// <summary>
/// Loading 1,000 small cached assets by key on the warm path (bundles open, assets loaded once): a load, the
/// frame update that completes it, and its release. Goal: under 50 µs per load. Baseline: a dictionary lookup.
/// </summary>
[MemoryDiagnoser]
public class WarmAssetLoadBench
{
    private const int Count = 1000;
    private BenchContent _content = null!;
    private ContentSystem _system = null!;
    private ContentPackage _package = null!;
    private string[] _keys = [];
    private readonly Dictionary<string, byte[]> _plain = new(StringComparer.Ordinal);

    [GlobalSetup]
    public void Setup()
    {
        _content = BenchContent.CreateAsync(source =>
        {
            for (var i = 0; i < Count; i++)
            {
                // Spreads the files over ten folders of 100 each.
                var folder = Path.Combine(source, "set" + (i % 10));
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, $"a{i}.txt"), "asset " + i);
            }
        }).GetAwaiter().GetResult();
        (_system, _package) = _content.Start();
        // Must repeat the folder and file pattern written above: index 237 gives set7/a237.txt.
        _keys = Enumerable.Range(0, Count).Select(i => $"set{i % 10}/a{i}.txt").ToArray();
        foreach (var key in _keys)
        {
            // This first load may take several updates, so it is polled. The handle is not
            // released here, unlike in LoadByKey.
            var handle = _package.LoadAssetAsync<TextAsset>(key);
            while (!handle.IsDone)
            {
                _system.Update();
                Thread.Sleep(1);
            }
            _plain[key] = handle.GetAssetObject<TextAsset>()!.Bytes;
        }
    }

    /// <summary>
    /// Count operations per call make the reported time that of one key, not of the whole loop.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public int DictionaryLookup()
    {
        var total = 0;
        foreach (var key in _keys) total += _plain[key].Length;
        // Returning the sum keeps the lookups from being optimised away.
        return total;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public int LoadByKey()
    {
        var total = 0;
        foreach (var key in _keys)
        {
            var handle = _package.LoadAssetAsync<TextAsset>(key);
            // A single update has to complete the load. There is no polling, so an asset still
            // missing after it would throw on the next line.
            _system.Update();
            total += handle.GetAssetObject<TextAsset>()!.Bytes.Length;
            handle.Release();
        }
        return total;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The system goes first, because disposing the content deletes the cache folder it works
        // on.
        _system.Dispose();
        _content.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
