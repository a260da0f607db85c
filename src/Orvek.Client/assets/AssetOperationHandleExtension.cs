using Orvek.Engine.Content;

/// <summary>Finishes an asset load at once.</summary>
public static class AssetOperationHandleExtension
{
    /// <summary>Makes the content system complete the load now, on the calling (main) thread, and returns the same handle.</summary>
    public static AssetHandle WaitForAsyncOperationComplete(this AssetHandle handle)
    {
        handle.WaitForAsyncComplete();
        return handle;
    }
}
