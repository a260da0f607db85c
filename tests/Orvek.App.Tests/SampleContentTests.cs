/*
 * Builds sample packages in a throwaway folder and checks when a rebuild happens and how the
 * versions follow one another. Both tests write a one-line script bundle, run SampleContent.Build
 * with a fresh P-256 key and then read what landed in PublishedFolder. SignedBy checks the
 * manifest there against a key, and PublishedVersion reads the version text that the second test
 * compares from build to build.
 */
using System.Security.Cryptography;
using Orvek.Engine.Content;
using Orvek.Play;

namespace Orvek.App.Tests;

public sealed class SampleContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random suffix gives every
    /// test its own folder and no package or version record carries over.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "orvek-sample-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void The_package_is_rebuilt_for_a_changed_bundle_or_a_new_key_and_left_alone_otherwise()
    {
        var source = Path.Combine(root, "sample");
        Directory.CreateDirectory(Path.Combine(source, "js"));
        File.WriteAllText(Path.Combine(source, "js", "bundle.js"), "module.exports = 1;");
        var sample = new SampleContent(source, Path.Combine(EndToEnd.SampleBed.RepositoryRoot, "src", "Orvek.Scripting", "StartupModules"), Path.Combine(root, "out"), 1);
        using var first = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var second = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        Assert.True(sample.Build(first, TextWriter.Null));
        // Build answers true when it wrote a package and false when it left the old one; here
        // neither bundle nor key changed since the line before.
        Assert.False(sample.Build(first, TextWriter.Null));
        Assert.True(SignedBy(sample, first));

        // A new development key (the old file deleted) must not leave a package the game would refuse.
        Assert.True(sample.Build(second, TextWriter.Null));
        Assert.True(SignedBy(sample, second));
        Assert.False(sample.Build(second, TextWriter.Null));

        File.AppendAllText(Path.Combine(source, "js", "bundle.js"), "\n// changed");
        Assert.True(sample.Build(second, TextWriter.Null));
    }

    [Fact]
    public void Packages_built_beside_each_other_get_ever_newer_versions_within_one_second_or_after_the_clock_went_back()
    {
        var source = Path.Combine(root, "sample");
        Directory.CreateDirectory(Path.Combine(source, "js"));
        File.WriteAllText(Path.Combine(source, "js", "bundle.js"), "module.exports = 1;");
        var modules = Path.Combine(EndToEnd.SampleBed.RepositoryRoot, "src", "Orvek.Scripting", "StartupModules");
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var versions = new List<string>();
        // The output folders are siblings under "out", where the last version file also lies, so a
        // build into "measure-crowd" has to count on from the one in "sample". Returning to
        // "sample" shows the order holds across folders.
        foreach (var output in new[] { "sample", "measure-crowd", "sample" })
        {
            var sample = new SampleContent(source, modules, Path.Combine(root, "out", output), 1);
            sample.Build(key, TextWriter.Null, force: true);
            versions.Add(PublishedVersion(sample));
        }

        // A clock set back since the last build must not make the next package older either.
        File.WriteAllText(Path.Combine(root, "out", SampleContent.LastVersionFile), "99991231235959");
        var after = new SampleContent(source, modules, Path.Combine(root, "out", "sample"), 1);
        after.Build(key, TextWriter.Null, force: true);
        versions.Add(PublishedVersion(after));

        for (var i = 1; i < versions.Count; i++)
        {
            Assert.True(PackageVersions.Compare(versions[i], versions[i - 1]) > 0, $"{versions[i]} after {versions[i - 1]}");
        }

        // The pairwise loop alone would pass if the planted record were ignored, so the last
        // version is also held against the planted time itself.
        Assert.True(PackageVersions.Compare(versions[^1], "1.0.99991231235959") > 0, versions[^1]);
    }

    private static string PublishedVersion(SampleContent sample)
    {
        var versionFile = Directory.EnumerateFiles(sample.PublishedFolder, "*.version").Single();
        return File.ReadAllText(versionFile).Trim();
    }

    private static bool SignedBy(SampleContent sample, ECDsa key)
    {
        // The folder may hold several JSON files; the manifest is the one with a ".sig" file
        // beside it, and Single fails if there are none or two.
        var manifest = Directory.EnumerateFiles(sample.PublishedFolder, "*.json").Single(f => File.Exists(f + ".sig"));
        return ManifestSignature.Verify(File.ReadAllBytes(manifest), File.ReadAllText(manifest + ".sig"), SampleContent.PublicKey(key));
    }
}
