/*
 * Chooses the manifest a package starts with, in a single step. OnStep first refuses parameters it
 * cannot serve, then asks ManifestStore for the saved manifest and, failing that, the built-in
 * one. The result goes to the package's CompleteInitialization before success is reported. Each
 * path through OnStep, exceptions included, ends in Finish.
 */
namespace Orvek.Engine.Content;

/// <summary>
/// Starts a package: the saved active manifest when there is a trusted one, else the built-in manifest.
/// The host modes may start without any manifest; the offline mode needs the built-in one.
/// </summary>
public sealed class InitializationOperation : ContentOperation
{
    private readonly ContentPackage _package;
    private readonly InitializeParameters _parameters;

    internal InitializationOperation(ContentPackage package, InitializeParameters parameters)
    {
        _package = package;
        _parameters = parameters;
    }

    protected override void OnStart()
    {
    }

    protected override void OnStep()
    {
        try
        {
            if (_parameters.PlayMode == ContentPlayMode.EditorSimulate)
            {
                Finish(false, "the editor simulation play mode is not available in this build");
                return;
            }
            if (_parameters is HostParameters { RemoteServices: null })
            {
                Finish(false, "the host play mode needs a remote service");
                return;
            }
            var store = _package.Manifests;
            PackageManifest? manifest = null;
            string? error = null;
            if (_parameters.PlayMode != ContentPlayMode.Offline)
            {
                var saved = _package.Cache.ReadActiveVersion();
                if (saved is not null)
                {
                    manifest = store.TryLoadSaved(saved, out error);
                    // A refused saved manifest is only a warning, since the built-in one is tried
                    // next.
                    if (error is not null) _package.System.Log.Warning($"the saved manifest {saved} was refused: {error}");
                }
            }
            // This call resets error, so the offline failure below reports the built-in manifest's
            // problem.
            manifest ??= store.TryLoadBuiltin(out error);
            if (manifest is null && _parameters.PlayMode == ContentPlayMode.Offline)
            {
                Finish(false, error ?? "the offline play mode needs built-in content, and there is none");
                return;
            }
            // In host mode manifest may still be null here. If this call throws, the operation
            // fails through the catch below.
            _package.CompleteInitialization(_parameters, manifest);
            Finish(true);
        }
        catch (Exception e)
        {
            Finish(false, e.Message);
        }
    }
}
