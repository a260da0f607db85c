namespace Orvek.Client.Host;

/// <summary>What the boot asks of the patch flow, once the typed bus and the singleton driver are up. Its last state raises "DOWNLOAD_FINISHED".</summary>
public interface IPatchFlow
{
    /// <summary>Creates the patch manager under the singleton driver (priority 0) and runs it in the play mode.</summary>
    void Run(int playMode);
}
