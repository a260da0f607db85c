/*
 * Runs the content builder from the command line. Run collects the arguments into a dictionary,
 * obtains the signing key unless told not to, and passes everything to PackageBuilder.Build with a
 * ProgressBar as progress callback. It returns 0 after a build; bad arguments and the exception
 * types caught below go through Fail, which returns 2.
 */
using System.Globalization;
using Orvek.Engine.Content;

namespace Orvek.ContentBuilder;

/// <summary>
/// Orvek.ContentBuilder --source FOLDER --output FOLDER --version VERSION [--package DefaultPackage]
///   [--group folder|tag] [--storage plain|offset|scrambled] [--key PEM] [--unsigned] [--builtin FOLDER]
///   [--scramble-key BYTE] [--offset BYTES]
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Orvek.ContentBuilder --source FOLDER --output FOLDER --version VERSION [--package NAME] [--group folder|tag]\n" +
        "       [--storage plain|offset|scrambled] [--key PEM_PATH] [--unsigned] [--builtin FOLDER] [--scramble-key BYTE] [--offset BYTES]";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so a caller can capture the output without touching the
    /// console.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var unsigned = false;
        for (var i = 0; i < args.Length; i++)
        {
            // An option stores the argument after it under its name without the dashes, and a
            // repeated option keeps the last value. One that ends the line without a value, such
            // as a final "--key", is reported as unknown.
            if (args[i] == "--unsigned") unsigned = true;
            else if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) values[args[i][2..]] = args[++i];
            else return Fail(errors, "unknown argument " + args[i]);
        }
        if (!values.TryGetValue("source", out var source) || !values.TryGetValue("output", out var outputFolder) || !values.TryGetValue("version", out var version))
            return Fail(errors, "--source, --output and --version are needed");
        try
        {
            // Stays null for an unsigned build, which makes Build skip the signature and adds
            // UNSIGNED to the summary line.
            System.Security.Cryptography.ECDsa? key = null;
            if (!unsigned)
            {
                var keyPath = values.GetValueOrDefault("key") ?? DevKeyStore.DefaultPath();
                // A path given with "--key" follows the same rules as the default one: the key is
                // created there if missing and refused inside a repository.
                key = DevKeyStore.LoadOrCreate(keyPath, out var created);
                if (created) output.WriteLine("created the development signing key " + keyPath);
                output.WriteLine("content public key (put it in the settings): " + ManifestSignature.ExportPublicKey(key));
            }
            var bar = new ProgressBar(output);
            // Absent options fall back to defaults here. An unknown group or storage name makes
            // Enum.Parse throw ArgumentException, and a malformed number throws FormatException;
            // both end in the catch below.
            var result = PackageBuilder.Build(new PackageBuildOptions
            {
                SourceFolder = source,
                OutputFolder = outputFolder,
                Version = version,
                PackageName = values.GetValueOrDefault("package") ?? "DefaultPackage",
                Grouping = Enum.Parse<BundleGrouping>(values.GetValueOrDefault("group") ?? "folder", ignoreCase: true),
                DefaultStorage = Enum.Parse<BundleStorage>(values.GetValueOrDefault("storage") ?? "plain", ignoreCase: true),
                ScrambleKey = values.TryGetValue("scramble-key", out var k) ? byte.Parse(k, CultureInfo.InvariantCulture) : BundleStorageDefaults.ScrambleKey,
                FileOffset = values.TryGetValue("offset", out var o) ? ulong.Parse(o, CultureInfo.InvariantCulture) : BundleStorageDefaults.FileOffset,
                SigningKey = key,
                BuiltinFolder = values.GetValueOrDefault("builtin"),
                Progress = bar.Draw,
            });
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"package {result.Manifest.Package} {result.Manifest.Version}: {result.Manifest.Bundles.Count} bundles, {result.Manifest.Assets.Count} assets{(key is null ? ", UNSIGNED" : "")}"));
            return 0;
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            // Only the message is shown, without a stack trace, followed by the usage text.
            return Fail(errors, e.Message);
        }
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        errors.WriteLine(Usage);
        return 2;
    }
}
