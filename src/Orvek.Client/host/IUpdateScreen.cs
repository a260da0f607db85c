namespace Orvek.Client.Host;

/// <summary>What the boot asks of the update screen: open it, hide it, stop its music, remove it.</summary>
public interface IUpdateScreen
{
    void CreateView();

    void HidUI();

    void CloseMusic();

    void RemoveView();
}
