namespace Orvek.Engine.Content;

/// <summary>Stands for a file that is already in the cache.</summary>
public sealed class CompletedFileDownloader : FileDownloaderBase
{
    internal CompletedFileDownloader(BundleEntry bundle) : base(bundle, 0, 1)
    {
        TrySetFinal(OperationStatus.Succeeded, "", 0);
    }

    public override void SendRequest()
    {
    }
}
