using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Orvek.ContentBuilder;
using Orvek.Engine.Content;

namespace Orvek.Play;

/// <summary>
/// The sample package, built from content/sample and the start-up modules: published in the
/// resource-server layout for host runs, and complete in a built-in folder for offline runs.
/// Rebuilt only when a source file or the signing key changed (a hash of both is kept beside the
/// output), so a new development key never leaves a package signed with the old one.
/// </summary>
public sealed class SampleContent
{
    public const string Package = "DefaultPackage";

    public const string Channel = "Channel08";

    /// <summary>Files of content/sample that the dev server serves itself instead of packaging.</summary>
    public const string WebFolder = "web";

    private const string StampName = "sample.stamp";

    /// <summary>Beside the output folders: the last version any of them was built with.</summary>
    public const string LastVersionFile = "last-package-version";

    public SampleContent(string sourceFolder, string modulesFolder, string outputRoot, int appMajorVersion)
    {
        SourceFolder = sourceFolder;
        ModulesFolder = modulesFolder;
        OutputRoot = outputRoot;
        AppMajorVersion = appMajorVersion;
    }

    /// <summary>The repository's sample (content/sample) with the repository's start-up modules.</summary>
    public static SampleContent InRepository(string repositoryRoot, string outputRoot, int appMajorVersion) => new(
        Path.Combine(repositoryRoot, "content", "sample"),
        Path.Combine(repositoryRoot, "src", "Orvek.Scripting", "StartupModules"),
        outputRoot,
        appMajorVersion);

    public string SourceFolder { get; }

    public string ModulesFolder { get; }

    public string OutputRoot { get; }

    public int AppMajorVersion { get; }

    /// <summary>
    /// A variation of the sample for measurements: a name that sets its build apart, and what it
    /// writes over the staged sample (another world configuration, another bundle, more content).
    /// </summary>
    public (string Name, Action<string> Write)? Variant { get; init; }

    /// <summary>The dev server's root.</summary>
    public string ServerRoot => Path.Combine(OutputRoot, "server");

    /// <summary>A built-in content folder holding every bundle, for the offline play mode.</summary>
    public string BuiltinRoot => Path.Combine(OutputRoot, "builtin");

    /// <summary>The hash the last build was made from, or "" before the first.</summary>
    public string Stamp => File.Exists(Path.Combine(OutputRoot, StampName)) ? File.ReadAllText(Path.Combine(OutputRoot, StampName)) : "";

    /// <summary>This build's package folder on the server: channel Channel08, desktop, the app's major version.</summary>
    public string PublishedFolder => Path.Combine(ServerRoot, "velmora", Channel, "PC", "app_v" + AppMajorVersion);

    /// <summary>
    /// Builds the package when the sources or the signing key changed since the last build (or when
    /// forced); true when it built. The version is taken from the build time, so a changed sample is a
    /// newer version: the client never goes back to an older one it has installed.
    /// </summary>
    public bool Build(ECDsa signingKey, TextWriter output, bool force = false)
    {
        var hash = SourceHash(PublicKey(signingKey));
        var stamp = Path.Combine(OutputRoot, StampName);
        if (!force && File.Exists(stamp) && File.ReadAllText(stamp) == hash && Directory.Exists(PublishedFolder) && Directory.Exists(BuiltinRoot))
        {
            return false;
        }

        output.WriteLine("building the sample package");
        if (Directory.Exists(OutputRoot)) Directory.Delete(OutputRoot, recursive: true);
        var stage = Path.Combine(OutputRoot, "stage");
        Stage(stage);
        var result = PackageBuilder.Build(new PackageBuildOptions
        {
            SourceFolder = stage,
            OutputFolder = PublishedFolder,
            // The patch flow takes only packages of the app's own major version.
            Version = NextVersion(),
            PackageName = Package,
            SigningKey = signingKey,
            BuiltinFolder = BuiltinRoot,
        });

        // Offline runs find every bundle built in; host runs of the same folder still download
        // them, because the built-in list names none.
        var builtinPackage = Path.Combine(BuiltinRoot, Package);
        foreach (var bundle in result.Manifest.Bundles)
        {
            File.Copy(Path.Combine(PublishedFolder, bundle.FileName), Path.Combine(builtinPackage, bundle.FileName), overwrite: true);
        }

        var web = Path.Combine(SourceFolder, WebFolder);
        if (Directory.Exists(web))
        {
            foreach (var file in Directory.EnumerateFiles(web))
            {
                File.Copy(file, Path.Combine(ServerRoot, Path.GetFileName(file)), overwrite: true);
            }
        }

        Directory.Delete(stage, recursive: true);
        File.WriteAllText(stamp, hash);
        output.WriteLine($"package {result.Manifest.Version}: {result.Manifest.Bundles.Count} bundles, {result.Manifest.Assets.Count} assets");
        return true;
    }

    /// <summary>
    /// The build time as the version's last part, made newer than the last version built beside this
    /// one: two builds in one second (the sample and a measurement's variation, or a quick second
    /// edit) would otherwise share a version, and a client that installed one would take the other
    /// for the same package.
    /// </summary>
    private string NextVersion()
    {
        var counter = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(OutputRoot))!, LastVersionFile);
        var version = long.Parse(DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (File.Exists(counter) && long.TryParse(File.ReadAllText(counter).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var last) && last >= version)
        {
            version = last + 1;
        }

        File.WriteAllText(counter, version.ToString(CultureInfo.InvariantCulture));
        return AppMajorVersion + ".0." + version.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The package source: the sample without its web folder, and the start-up modules under their asset keys.</summary>
    public void Stage(string stage)
    {
        Directory.CreateDirectory(stage);
        foreach (var file in Directory.EnumerateFiles(SourceFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(SourceFolder, file);
            if (relative.StartsWith(WebFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var target = Path.Combine(stage, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        // The world's pictures and models are drawn by code at build time rather than kept in the repository.
        Orvek.SampleArt.SampleArt.WriteInto(stage);
        Variant?.Write(stage);

        var js = Path.Combine(stage, "js");
        Directory.CreateDirectory(js);
        foreach (var module in Directory.EnumerateFiles(ModulesFolder, "*.mjs"))
        {
            // The asset key of a start-up module is its bare name.
            File.Copy(module, Path.Combine(js, Path.GetFileNameWithoutExtension(module)));
        }
    }

    private string SourceHash(string publicKey)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The recipe is part of the hash: a changed build rule rebuilds too; so does another key.
        sha.AppendData(Encoding.UTF8.GetBytes("recipe 2, app_v" + AppMajorVersion + ", key " + publicKey + ", variant " + Variant?.Name + "\n"));
        // So is the code that draws the world: its builds are deterministic, so their ids change with it.
        foreach (var drawer in new[] { typeof(Orvek.SampleArt.SampleArt), typeof(Orvek.ModelMaker.Humanoid) })
        {
            sha.AppendData(drawer.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        }

        foreach (var (root, label) in new[] { (SourceFolder, "sample"), (ModulesFolder, "modules") })
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                sha.AppendData(Encoding.UTF8.GetBytes(label + "/" + Path.GetRelativePath(root, file).Replace('\\', '/') + "\n"));
                sha.AppendData(File.ReadAllBytes(file));
            }
        }

        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>The content public key of a signing key, as the settings file takes it.</summary>
    public static string PublicKey(ECDsa key) => ManifestSignature.ExportPublicKey(key);
}
