/*
 * Finds, loads or creates the ECDSA key that signs manifests. LoadOrCreate first refuses a path
 * below a repository, then reads the existing PEM file or writes a new one. DefaultPath supplies
 * the location when the caller has none.
 */
using System.Security.Cryptography;

namespace Orvek.ContentBuilder;

/// <summary>
/// The development signing key: made on first use in the user's configuration folder, never inside a
/// repository, readable by the user alone.
/// </summary>
public static class DevKeyStore
{
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "orvek", "dev-content-key.pem");
    }

    public static ECDsa LoadOrCreate(string path, out bool created)
    {
        // The repository check climbs parent folders, so it needs the absolute path.
        var full = Path.GetFullPath(path);
        if (InsideRepository(full)) throw new InvalidOperationException($"refusing to keep a signing key inside a repository: {full}");
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(full))
        {
            // The import replaces the key pair generated above; a size other than 256 bits is
            // refused.
            key.ImportFromPem(File.ReadAllText(full));
            if (key.KeySize != 256) throw new InvalidDataException("the signing key is not a P-256 key: " + full);
            created = false;
            return key;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // CreateNew fails if the file has appeared since the check, so an existing key is not
        // overwritten. The Unix mode applies from creation.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new StreamWriter(full, options)) file.Write(key.ExportPkcs8PrivateKeyPem());
        created = true;
        return key;
    }

    private static bool InsideRepository(string path)
    {
        for (var folder = Path.GetDirectoryName(path); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            // ".git" is a file rather than a folder in worktrees and submodules.
            if (Directory.Exists(Path.Combine(folder, ".git")) || File.Exists(Path.Combine(folder, ".git"))) return true;
        }
        return false;
    }
}
