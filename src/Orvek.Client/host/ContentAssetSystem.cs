using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Host;

/// <summary>The engine's content system as the boot's asset-bundle system, updated once per frame.</summary>
public sealed class ContentAssetSystem : IAssetSystem
{
    public const string UpdateHookName = "Content system";

    public static readonly ContentAssetSystem Instance = new();

    private UpdateHook? hook;

    public void Initialize(TimeSpan operationTimeSlice, long resumeThresholdBytes)
    {
        var settings = BootSettings.Current;
        // The built-in list and the built-in bundles come from one folder, so the file query never
        // names a bundle the package cannot find there.
        var builtin = Application.BuiltinContentPath;
        StreamingAssetsHelper.ResourcesFolder = builtin;
        StreamingAssetsHelper.Reset();
        BundleStream.KEY = settings.BundleScrambleKey;
        GameDecryptionServices.FileOffset = settings.BundleFileOffset;
        ContentSystem.Initialize(new ContentSystemOptions
        {
            CacheRoot = Path.Combine(Application.PersistentDataPath, "content"),
            BuiltinRoot = builtin,
            TrustPublicKey = NullIfEmpty(settings.ContentPublicKey),
            OperationTimeSlice = operationTimeSlice,
            ResumeThreshold = resumeThresholdBytes,
            MaxSmallFileBytes = settings.MaxHttpReplyBytes,
        });
        var loop = EngineRuntime.Current.Loop;
        if (hook is null || loop.FindUpdateHook(UpdateHookName) is null)
        {
            hook = loop.AddUpdateHook(UpdateHookName, static () => ContentSystem.Instance?.Update());
        }
    }

    public void Destroy()
    {
        if (hook is not null)
        {
            EngineRuntime.Current.Loop.RemoveUpdateHook(hook);
            hook = null;
        }

        ContentSystem.Destroy();
        ContentShaders.Unload();
    }

    private static string? NullIfEmpty(string value) => value.Length == 0 ? null : value;
}
