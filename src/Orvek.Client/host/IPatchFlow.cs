namespace Orvek.Client.Host;

/// <summary>What the boot asks of the patch flow. Its last state raises "DOWNLOAD_FINISHED".</summary>
public interface IPatchFlow
{
    /// <summary>Brings up the typed event bus, then the singleton driver the patch states run on.</summary>
    void InitializeMessaging();

    /// <summary>Creates the patch manager under the singleton driver (priority 0) and runs it in the play mode.</summary>
    void Run(int playMode);
}
