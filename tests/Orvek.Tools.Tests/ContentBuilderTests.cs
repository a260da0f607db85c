/*
 * Builds content packages from a small source tree in a temporary folder and reads the results
 * back from disk. The constructor writes the tree, including a content.json whose folder rules set
 * tags, storage and addresses, and Dispose deletes it all. Some tests go through Program.Run to
 * check exit codes, printed text and signing; the others call PackageBuilder.Build directly and
 * compare the manifest with the bundle files, undoing the storage form where needed to reach the
 * zip inside.
 */
using System.IO.Compression;
using Orvek.ContentBuilder;
using Orvek.Engine.Content;

namespace Orvek.Tools.Tests;

public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives every test its own
    /// tree.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvek-builder-" + Guid.NewGuid().ToString("N"));

    public ContentBuilderTests()
    {
        Write("Js/bundle.js", "bundle");
        Write("Js/main.js", "main");
        Write("ui/panel.template.json", "{}");
        Write("map/smallmap/m.jpg", "jpg");
        // Only Js sets a storage; map/smallmap sets a tag and asks for addresses by file name; ui
        // has no rule and shows the defaults.
        Write("content.json", """{"folders":{"Js":{"tags":["InApk"],"storage":"Scrambled"},"map/smallmap":{"tags":["smallmap"],"address":"name"}}}""");
    }

    private string Source => Path.Combine(_root, "source");

    private string Output => Path.Combine(_root, "out");

    public void Dispose() => Directory.Delete(_root, true);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, "source", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void The_command_makes_a_key_on_first_use_prints_it_and_signs_the_manifest_with_it()
    {
        // Neither config nor config/orvek exists yet, so the first run has to create the folders
        // along with the key.
        var keyPath = Path.Combine(_root, "config", "orvek", "dev-content-key.pem");
        var firstOutput = new StringWriter();
        var secondOutput = new StringWriter();

        Assert.Equal(0, Program.Run(["--source", Source, "--output", Output, "--version", "1.0.0", "--key", keyPath], firstOutput, TextWriter.Null));
        Assert.Equal(0, Program.Run(["--source", Source, "--output", Output, "--version", "1.0.0", "--key", keyPath], secondOutput, TextWriter.Null));

        Assert.Contains("created the development signing key", firstOutput.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("created", secondOutput.ToString(), StringComparison.Ordinal);
        // Four files are counted: two scripts, the template and the picture. content.json steers
        // the build and is not content itself.
        Assert.Contains("100% 4/4", firstOutput.ToString(), StringComparison.Ordinal);
        // The printed line has the form "content public key...: value"; the part after the colon
        // is what a client needs to verify the manifest.
        var publicKey = firstOutput.ToString().Split('\n').Single(l => l.StartsWith("content public key", StringComparison.Ordinal)).Split(": ")[1].Trim();
        var manifest = Path.Combine(Output, "DefaultPackage_1.0.0.json");
        Assert.True(ManifestSignature.Verify(File.ReadAllBytes(manifest), File.ReadAllText(manifest + ".sig"), publicKey));
        Assert.Equal("1.0.0", File.ReadAllText(Path.Combine(Output, "DefaultPackage.version")));
        // The private key may be readable and writable by its owner only; Windows has no Unix file
        // modes to check.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
    }

    [Fact]
    public void A_key_inside_a_repository_is_refused()
    {
        // An empty .git folder is enough to mark repo as a repository, even though the key would
        // go into a subfolder that doesn't exist yet.
        Directory.CreateDirectory(Path.Combine(_root, "repo", ".git"));
        var errors = new StringWriter();

        var code = Program.Run(["--source", Source, "--output", Output, "--version", "1", "--key", Path.Combine(_root, "repo", "keys", "k.pem")], TextWriter.Null, errors);

        Assert.Equal(2, code);
        Assert.Contains("refusing", errors.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_root, "repo", "keys", "k.pem")));
    }

    [Fact]
    public void Folder_rules_give_bundles_their_tags_storage_and_addresses()
    {
        var result = PackageBuilder.Build(new PackageBuildOptions { SourceFolder = Source, OutputFolder = Output, Version = "2" });

        var manifest = result.Manifest;
        // Bundles are named after the top-level folder in lower case, so map/smallmap/m.jpg lands
        // in map although its rule is for the subfolder.
        Assert.Equal(["js", "map", "ui"], manifest.Bundles.Select(b => b.Name));
        var js = manifest.FindBundle("js")!;
        Assert.Equal((BundleStorage.Scrambled, "InApk"), (js.Storage, js.Tags.Single()));
        // The rule's "name" address makes the bare file name work; ui/panel.template.json has no
        // such rule and keeps its relative path.
        Assert.Equal("map", manifest.FindAsset("m.jpg")!.Bundle);
        Assert.Equal(("texture", "Assets/AssetsPackage/map/smallmap/m.jpg"), (manifest.FindAsset("m.jpg")!.Type, manifest.FindAsset("m.jpg")!.Path));
        Assert.Equal("template", manifest.FindAsset("ui/panel.template.json")!.Type);
        // No key was given in the options, so the manifest stays unsigned.
        Assert.Null(result.SignaturePath);

        var stored = File.ReadAllBytes(Path.Combine(Output, js.FileName));
        // Scrambled storage XORs each byte with one key, so applying the same key again restores
        // the zip.
        var plain = stored.Select(b => (byte)(b ^ BundleStorageDefaults.ScrambleKey)).ToArray();
        using var zip = new ZipArchive(new MemoryStream(plain));
        // Equal lengths show that the entries are stored without compression.
        Assert.All(zip.Entries, e => Assert.Equal(e.Length, e.CompressedLength));
        Assert.Equal(["Assets/AssetsPackage/Js/bundle.js", "Assets/AssetsPackage/Js/main.js"], zip.Entries.Select(e => e.FullName));
    }

    [Fact]
    public void Models_pack_as_model_assets_and_a_gltf_carries_the_files_it_names()
    {
        Directory.CreateDirectory(Path.Combine(Source, "models"));
        File.WriteAllBytes(Path.Combine(Source, "models", "knight.glb"), Orvek.ModelMaker.TestCharacter.Glb());
        Orvek.ModelMaker.TestCharacter.WriteGltf(Path.Combine(Source, "models"), "hero");

        var result = PackageBuilder.Build(new PackageBuildOptions { SourceFolder = Source, OutputFolder = Output, Version = "2" });

        var bundle = result.Manifest.FindBundle("models")!;
        using var zip = new ZipArchive(File.OpenRead(Path.Combine(Output, bundle.FileName)));
        foreach (var address in new[] { "models/knight.glb", "models/hero.gltf" })
        {
            var asset = result.Manifest.FindAsset(address)!;
            Assert.Equal("model", asset.Type);
            using var stream = zip.GetEntry(asset.Path)!.Open();
            var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            // The reader gets just the packed bytes and the address, so the glTF entry must carry
            // its buffer and image within itself.
            var model = Orvek.Engine.Models.GltfReader.Read(bytes.ToArray(), address);
            Assert.Equal(4, model.Clips.Count);
            Assert.Single(model.Images);
        }

        // hero.gltf still names this file, so the next build must fail and say which one is
        // missing instead of packing a broken model.
        File.Delete(Path.Combine(Source, "models", "hero.bin"));
        var missing = Assert.Throws<FileNotFoundException>(() => PackageBuilder.Build(new PackageBuildOptions { SourceFolder = Source, OutputFolder = Output, Version = "3" }));
        Assert.Contains("hero.bin", missing.Message);
    }

    [Fact]
    public void Grouping_by_tag_makes_one_bundle_per_tag_set()
    {
        var result = PackageBuilder.Build(new PackageBuildOptions { SourceFolder = Source, OutputFolder = Output, Version = "3", Grouping = BundleGrouping.Tag, DefaultStorage = BundleStorage.Offset });

        // Js has the tag InApk, map has smallmap and ui has none, which gives one bundle each.
        Assert.Equal(["tag_inapk", "tag_smallmap", "untagged"], result.Manifest.Bundles.Select(b => b.Name));
        var untagged = result.Manifest.FindBundle("untagged")!;
        var stored = File.ReadAllBytes(Path.Combine(Output, untagged.FileName));
        // Offset storage puts a fixed number of bytes before the zip, whose PK signature therefore
        // starts at FileOffset. The default storage applies here because ui has no rule of its
        // own.
        Assert.True(stored.AsSpan((int)BundleStorageDefaults.FileOffset).StartsWith("PK"u8));
    }

    /// <summary>
    /// The first case is an option without its value, the second a valid option without the
    /// required source.
    /// </summary>
    [Theory]
    [InlineData("--source")]
    [InlineData("--output", "x")]
    public void Missing_arguments_print_the_usage(params string[] args)
    {
        var errors = new StringWriter();
        Assert.Equal(2, Program.Run(args, TextWriter.Null, errors));
        Assert.Contains("usage:", errors.ToString(), StringComparison.Ordinal);
    }
}
