/*
 * Checks which manifests a package accepts: signed by the content key, of the requested version,
 * within the size limit, with names and sizes that make sense, and not older than what is
 * installed. The async tests publish content, alter it or the settings, then initialize a package
 * and ask for an update. A refusal shows in up to three places: the operation's status, the
 * package version and the log. Tests that concern restarts dispose one system and open another on
 * the same cache folder, since saved manifests are checked again when loaded.
 */
using System.Security.Cryptography;
using System.Text;
using Orvek.Engine.Content;

namespace Orvek.Engine.Tests.Content;

public sealed class ManifestTrustTests
{
    public enum Tampering { None, ForeignSignature, EditedManifest, NoSignature, NoSignatureDevSetting, VersionMismatch, NoKeyConfigured }

    /// <summary>
    /// NoSignature and NoSignatureDevSetting publish the same unsigned content and differ only in
    /// allowUnsigned, so that setting alone turns a refusal into acceptance.
    /// </summary>
    [Theory]
    [InlineData(Tampering.None, true)]
    [InlineData(Tampering.ForeignSignature, false)]
    [InlineData(Tampering.EditedManifest, false)]
    [InlineData(Tampering.NoSignature, false)]
    [InlineData(Tampering.NoSignatureDevSetting, true)]
    [InlineData(Tampering.VersionMismatch, false)]
    [InlineData(Tampering.NoKeyConfigured, false)]
    public async Task A_manifest_is_used_only_when_signed_by_the_content_key_and_of_the_requested_version(Tampering tampering, bool accepted)
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var built = bed.Publish("1.0.0", sign: tampering is not (Tampering.NoSignature or Tampering.NoSignatureDevSetting));
        switch (tampering)
        {
            case Tampering.ForeignSignature:
                // Signs the true manifest bytes with a key pair made here, so the signature is
                // well formed and only the key is wrong.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    File.WriteAllText(built.SignaturePath!, ManifestSignature.Sign(File.ReadAllBytes(built.ManifestPath), other));
                break;
            case Tampering.EditedManifest:
                // The result is still valid JSON and its signature file is left alone, so only the
                // signature check can catch the edit.
                File.WriteAllText(built.ManifestPath, File.ReadAllText(built.ManifestPath).Replace("\"InApk\"", "\"Other\""));
                break;
            case Tampering.VersionMismatch:
                // A correctly signed manifest of 1.0.0 served under the name of 2.0.0 (a replayed old version).
                File.Copy(built.ManifestPath, built.ManifestPath.Replace("1.0.0", "2.0.0"));
                File.Copy(built.SignaturePath!, built.SignaturePath!.Replace("1.0.0", "2.0.0"));
                break;
        }
        // The fallback host must serve the same altered files, or a request sent to it could still
        // find the good ones and hide the refusal.
        var mirror = Path.Combine(bed.ServerRoot, ContentTestBed.MirrorFolder);
        foreach (var file in Directory.EnumerateFiles(bed.PublishedFolder)) File.Copy(file, Path.Combine(mirror, Path.GetFileName(file)), true);
        // A blank public key means none is configured, and the signed manifest must then be
        // refused and not waved through.
        var system = bed.NewSystem(allowUnsigned: tampering == Tampering.NoSignatureDevSetting, publicKey: tampering == Tampering.NoKeyConfigured ? " " : null);
        var package = system.CreatePackage(ContentTestBed.PackageName);
        var init = package.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(system, () => init.IsDone);

        var update = package.UpdatePackageManifestAsync(tampering == Tampering.VersionMismatch ? "2.0.0" : "1.0.0");
        ContentTestBed.Pump(system, () => update.IsDone);

        Assert.Equal(accepted ? OperationStatus.Succeeded : OperationStatus.Failed, update.Status);
        // A refused manifest leaves the package without a version, which reads as an empty string
        // and not as null.
        Assert.Equal(accepted ? "1.0.0" : "", package.GetPackageVersion());
        var saved = Path.Combine(bed.CacheRoot, ContentTestBed.PackageName, "manifests");
        // The folder may not exist after a refusal, and enumerating a missing folder would throw,
        // so its existence is tested first.
        Assert.Equal(accepted, Directory.Exists(saved) && Directory.EnumerateFiles(saved, "*.json").Any());
        // Accepting unsigned content must leave a warning in the log, and no other case may log
        // it.
        Assert.Equal(tampering == Tampering.NoSignatureDevSetting, bed.Logs.Any(l => l.Level == ContentLogLevel.Warning && l.Text.StartsWith("UNSIGNED CONTENT", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_saved_manifest_edited_on_disk_is_refused_at_the_next_start()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var first = bed.NewSystem();
        bed.StartPackage(first);
        first.Dispose();
        // Single also checks that the first start saved exactly one manifest.
        var saved = Directory.EnumerateFiles(Path.Combine(bed.CacheRoot, ContentTestBed.PackageName, "manifests"), "*.json").Single();
        File.WriteAllText(saved, File.ReadAllText(saved).Replace("InApk", "Other"), Encoding.UTF8);

        var second = bed.NewSystem();
        var package = second.CreatePackage(ContentTestBed.PackageName);
        var init = package.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(second, () => init.IsDone);

        // Initialization still succeeds when the saved manifest is refused. The package just comes
        // up with no version, so callers must look at the version and not only at the status.
        Assert.Equal(OperationStatus.Succeeded, init.Status);
        Assert.Equal("", package.GetPackageVersion());
        Assert.Contains(bed.Logs, l => l.Text.Contains("was refused", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_version_request_asks_past_caches_and_reads_the_version_file()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish("1.2.3");
        var system = bed.NewSystem();
        var package = system.CreatePackage(ContentTestBed.PackageName);
        var init = package.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(system, () => init.IsDone);

        // Needs an initialized package but no manifest, since this is how a client learns which
        // version to ask for.
        var request = package.RequestPackageVersionAsync(appendTimeStamp: true, timeout: 60);
        ContentTestBed.Pump(system, () => request.IsDone);

        Assert.Equal(("1.2.3", OperationStatus.Succeeded), (request.PackageVersion, request.Status));
        Assert.Contains(bed.Server.Requests, r => r.Path.EndsWith("/DefaultPackage.version", StringComparison.Ordinal));
    }

    /// <summary>
    /// One defect per row: a parent-folder step in a file name, a backslash in a file name (the
    /// JSON escape yields a single one), a parent-folder step in the version, a hash of 2 digits
    /// instead of 64, and a rooted asset address.
    /// </summary>
    public static TheoryData<string> UnsafeManifests() => new()
    {
        """{"format":1,"package":"DefaultPackage","version":"1","bundles":[{"name":"a","fileName":"../escape.bundle","size":1,"sha256":"0000000000000000000000000000000000000000000000000000000000000000"}],"assets":[]}""",
        """{"format":1,"package":"DefaultPackage","version":"1","bundles":[{"name":"a","fileName":"a\\b","size":1,"sha256":"0000000000000000000000000000000000000000000000000000000000000000"}],"assets":[]}""",
        """{"format":1,"package":"DefaultPackage","version":"../1","bundles":[],"assets":[]}""",
        """{"format":1,"package":"DefaultPackage","version":"1","bundles":[{"name":"a","fileName":"a","size":1,"sha256":"00"}],"assets":[]}""",
        """{"format":1,"package":"DefaultPackage","version":"1","bundles":[{"name":"a","fileName":"a","size":1,"sha256":"0000000000000000000000000000000000000000000000000000000000000000"}],"assets":[{"address":"/etc/passwd","path":"x","type":"text","bundle":"a"}]}""",
    };

    /// <summary>
    /// ThrowsAny accepts derived exceptions, so the rows do not fix which type a given check
    /// throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnsafeManifests))]
    public void Manifest_names_that_could_leave_the_content_folders_are_refused(string json) =>
        Assert.ThrowsAny<Exception>(() => PackageManifest.Parse(Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// A negative size, then two sums that pass long.MaxValue. In the last row each size is 2^62
    /// and fits by itself, but together they make 2^63, one more than a long can hold.
    /// </summary>
    [Theory]
    [InlineData(-1L, 1L)]
    [InlineData(long.MaxValue, 1L)]
    [InlineData(long.MaxValue / 2 + 1, long.MaxValue / 2 + 1)]
    public void Manifests_whose_sizes_do_not_add_up_to_a_byte_count_are_refused(long first, long second)
    {
        // In a raw string with two dollar signs, single braces are literal JSON and double braces
        // insert a value.
        string Bundle(string name, long size) =>
            $$"""{"name":"{{name}}","fileName":"{{name}}.bundle","size":{{size}},"sha256":"{{new string('0', 64)}}"}""";
        var json = $$"""{"format":1,"package":"DefaultPackage","version":"1","bundles":[{{Bundle("a", first)}},{{Bundle("b", second)}}],"assets":[]}""";
        var error = Assert.Throws<InvalidDataException>(() => PackageManifest.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains("size", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_manifest_longer_than_the_small_file_limit_is_refused_before_it_is_read_whole()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var built = bed.Publish();
        var length = new FileInfo(built.ManifestPath).Length;
        // One byte less than the manifest's length, the largest limit that must still refuse it.
        var system = bed.NewSystem(maxSmallFileBytes: length - 1);
        var package = system.CreatePackage(ContentTestBed.PackageName);
        var init = package.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(system, () => init.IsDone);

        var update = package.UpdatePackageManifestAsync("1.0.0");
        ContentTestBed.Pump(system, () => update.IsDone);

        Assert.Equal(OperationStatus.Failed, update.Status);
        // The error names the limit, not the manifest's actual length.
        Assert.Contains((length - 1) + " bytes", update.Error, StringComparison.Ordinal);
        Assert.Equal("", package.GetPackageVersion());
    }

    /// <summary>
    /// Parts are compared as numbers, so 1.0.10 is newer than 1.0.9 although it sorts before it as
    /// text, and 1.0 is older than 1.0.1. The third value is the version after the offer, the
    /// fourth the version after a restart and a new offer of the first.
    /// </summary>
    [Theory]
    [InlineData("1.0.10", "1.0.9", "1.0.10", "1.0.10")]
    [InlineData("1.2.0", "1.1.99", "1.2.0", "1.2.0")]
    [InlineData("1.0.1", "1.0", "1.0.1", "1.0.1")]
    [InlineData("1.0.1", "1.0.2", "1.0.2", "1.0.2")]
    [InlineData("1.0.9", "1.0.10", "1.0.10", "1.0.10")]
    // Each major keeps its own newest: 1.5.0 is still the newest of major 1.
    [InlineData("1.5.0", "2.0.0", "2.0.0", "1.5.0")]
    public async Task An_older_signed_version_of_the_same_major_never_replaces_the_installed_one(string installed, string offered, string kept, string keptAfterOfferingTheFirstAgain)
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish(installed);
        var first = bed.NewSystem();
        bed.StartPackage(first, installed);
        first.Dispose();
        // Changes a bundle so that the two versions differ in content and not only in number.
        bed.Write("Js/bundle.js", "require('old');");
        bed.Publish(offered);

        var second = bed.NewSystem();
        var package = second.CreatePackage(ContentTestBed.PackageName);
        var init = package.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(second, () => init.IsDone);
        var update = package.UpdatePackageManifestAsync(offered);
        ContentTestBed.Pump(second, () => update.IsDone);

        // A refused downgrade is not an error: the update succeeds and keeps the installed
        // version. Only the version and the warning show that the offer was turned down.
        Assert.Equal(OperationStatus.Succeeded, update.Status);
        Assert.Equal(kept, package.GetPackageVersion());
        var refused = kept != offered;
        Assert.Equal(refused, bed.Logs.Any(l => l.Level == ContentLogLevel.Warning && l.Text.Contains(offered + " is older than the installed " + installed, StringComparison.Ordinal)));
        second.Dispose();

        // The next start comes up with the kept version, and an older offer keeps being refused.
        var third = bed.NewSystem();
        var again = third.CreatePackage(ContentTestBed.PackageName);
        var reinit = again.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(third, () => reinit.IsDone);
        Assert.Equal(kept, again.GetPackageVersion());
        // With 1.0.2 kept, offering 1.0.1 again changes nothing, which shows that the rule
        // survives a restart. With 2.0.0 kept, 1.5.0 is accepted, because it is compared only with
        // the newest of major 1.
        var retry = again.UpdatePackageManifestAsync(installed);
        ContentTestBed.Pump(third, () => retry.IsDone);
        Assert.Equal(keptAfterOfferingTheFirstAgain, again.GetPackageVersion());
    }
}
