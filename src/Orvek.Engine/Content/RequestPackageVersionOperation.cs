/*
 * Fetches a version text on a worker task and publishes it on the main thread. RunAsync reads the
 * built-in version or downloads the version file, and Apply checks the text before storing it.
 * PackageVersion stays empty until Apply accepts a result, and also after a failure.
 */
using System.Text;

namespace Orvek.Engine.Content;

/// <summary>Asks the resource server for the package's newest version (the built-in version in the offline mode).</summary>
public sealed class RequestPackageVersionOperation : TaskOperation<string>
{
    private readonly ContentPackage _package;
    private readonly bool _appendTimeStamp;
    private readonly int _timeout;

    internal RequestPackageVersionOperation(ContentPackage package, bool appendTimeStamp, int timeout)
    {
        _package = package;
        _appendTimeStamp = appendTimeStamp;
        _timeout = timeout;
    }

    public string PackageVersion { get; private set; } = "";

    protected override async Task<string> RunAsync()
    {
        _package.RequireInitialized();
        if (_package.PlayMode == ContentPlayMode.Offline)
            return _package.Manifests.ReadBuiltinVersion() ?? throw new InvalidDataException("no built-in version");
        var remote = _package.Remote;
        var query = _appendTimeStamp ? ContentHttp.TimeStampQuery() : "";
        var bytes = await ContentHttp.GetWithFallbackAsync(_package.System, remote, PackageManifest.VersionFileName(_package.PackageName), query, _timeout);
        // Trim does not count the byte order mark as white space, so it is stripped separately;
        // the last Trim removes white space that stood behind the mark.
        return Encoding.UTF8.GetString(bytes).Trim().Trim('\uFEFF').Trim();
    }

    protected override string? Apply(string result)
    {
        // The returned text fails the operation, so an unsafe name never reaches PackageVersion.
        if (!ContentPaths.IsSafeFileName(result)) return $"the server answered an unusable version \"{result}\"";
        PackageVersion = result;
        return null;
    }
}
