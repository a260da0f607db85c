using Orvek.Engine.Content;
using Orvek.Engine.Core;

namespace Orvek.Client.Host;

/// <summary>The engine's content system as the boot's asset-bundle system, updated once per frame.</summary>
public sealed class ContentAssetSystem : IAssetSystem
{
    public const string UpdateHookName = "Content system";

    public static readonly ContentAssetSystem Instance = new();

    private UpdateHook? hook;

    public void Initialize(TimeSpan operationTimeSlice, long resumeThresholdBytes)
    {
        ContentSystem.Initialize(new ContentSystemOptions
        {
            CacheRoot = Path.Combine(Application.PersistentDataPath, "content"),
            BuiltinRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            TrustPublicKey = NullIfEmpty(BootSettings.Current.ContentPublicKey),
            OperationTimeSlice = operationTimeSlice,
            ResumeThreshold = resumeThresholdBytes,
            MaxSmallFileBytes = BootSettings.Current.MaxHttpReplyBytes,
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
    }

    private static string? NullIfEmpty(string value) => value.Length == 0 ? null : value;
}
