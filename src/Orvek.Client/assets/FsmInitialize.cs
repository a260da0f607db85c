/*
 * Sets up the content package that the rest of the patch flow works on. Run waits for a configured
 * time, finds or creates the package, builds parameters for the owner's play mode and waits for
 * initialisation to finish. Success moves the machine to FsmUpdateVersion; each handled failure
 * logs a warning, sends InitializeFailed and ends the routine without changing state. Host and web
 * modes build their server address from the game configuration, the platform and the app version.
 */
using System.Collections;
using Orvek.Client.Assets;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using OrvekTS;

/// <summary>Creates (or finds) "DefaultPackage", selects it for the asset manager and initialises it in the run's play mode.</summary>
public partial class FsmInitialize : PatchRoutineState
{
    protected override string Tip => "初始化资源包";

    /// <summary>The package address of this build on the resource server.</summary>
    public static string GetHostServerURL()
    {
        // InitPackage reaches this through CreateParameters inside its try block, so a missing
        // configuration becomes InitializeFailed there; a direct caller gets the exception.
        var config = GameData.ins ?? throw new InvalidOperationException("the boot scene has no configuration component");
        var root = config.DownLoadURL == EDownLoadURL.LocalUrl ? config.LocalURL : config.RemoteURL;
        return ResourceServerAddress.Build(root, config.GetChannel(), ResourceServerAddress.PlatformFolder(Application.Platform), Application.Version);
    }

    protected override IEnumerator Run() => InitPackage();

    private IEnumerator InitPackage()
    {
        yield return new WaitForSeconds(PatchManager.Settings.InitializeWaitSeconds);
        // Declared outside the try because C# forbids yield return inside a try that has a catch,
        // and both values are needed at the later waits.
        ContentPackage package;
        InitializeParameters? parameters;
        try
        {
            package = FindOrCreatePackage();
            AssetsPackageMgr.Instance.SetAssetPackage(GamePackage.Name);
            parameters = CreateParameters(Owner.PlayMode);
        }
        catch (InvalidOperationException e)
        {
            // No content system or no configuration yet: a failure the user can retry, not a silent stop.
            EngineLog.Warning(e.Message);
            PatchEventDefine.InitializeFailed.SendEventMessage();
            yield break;
        }

        if (parameters is null)
        {
            EngineLog.Warning("the editor simulation play mode is not available in this build");
            PatchEventDefine.InitializeFailed.SendEventMessage();
            yield break;
        }

        var operation = package.InitializeAsync(parameters);
        yield return operation.Task;
        if (operation.Status == OperationStatus.Succeeded)
        {
            Machine.ChangeState<FsmUpdateVersion>();
            yield break;
        }

        EngineLog.Warning(operation.Error ?? "");
        PatchEventDefine.InitializeFailed.SendEventMessage();
    }

    private static ContentPackage FindOrCreatePackage()
    {
        var system = GamePackage.RequireSystem();
        // An existing package is reused, so entering this state again does not create a second
        // one. Only a newly created package is made the default, which FsmCreateDownloader later
        // reads.
        var package = system.TryGetPackage(GamePackage.Name);
        if (package is null)
        {
            package = system.CreatePackage(GamePackage.Name);
            system.SetDefaultPackage(package);
        }

        return package;
    }

    private static InitializeParameters? CreateParameters(int playMode)
    {
        switch ((ContentPlayMode)playMode)
        {
            case ContentPlayMode.Offline:
                return new OfflineParameters { DecryptionServices = new GameDecryptionServices() };
            case ContentPlayMode.Host:
            case ContentPlayMode.Web:
                var defaultHost = GetHostServerURL();
                var fallbackHost = GetHostServerURL();
                // Web differs from Host only in the parameter type; the services assigned below
                // are the same for both.
                HostParameters parameters = (ContentPlayMode)playMode == ContentPlayMode.Web ? new WebParameters() : new HostParameters();
                parameters.DecryptionServices = new GameDecryptionServices();
                parameters.BuiltinQueryServices = new GameQueryServices();
                parameters.RemoteServices = new RemoteServices(defaultHost, fallbackHost);
                return parameters;
            default:
                // Editor simulation reads the project's source folders, which a player build does not have.
                return null;
        }
    }
}
