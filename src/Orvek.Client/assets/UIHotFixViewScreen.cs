using Orvek.Client.Host;

namespace Orvek.Client.Assets;

/// <summary>The update screen as the boot sees it; the app installs it as <see cref="BootServices.UpdateScreen"/>.</summary>
public sealed class UIHotFixViewScreen : IUpdateScreen
{
    public static readonly UIHotFixViewScreen Instance = new();

    public void CreateView() => UIHotFixView.CreateView();

    // Once removed the screen is gone, so a late call finds nothing to hide.
    public void HidUI() => UIHotFixView.HotFixView?.HidUI();

    public void CloseMusic() => UIHotFixView.HotFixView?.CloseMusic();

    public void RemoveView() => UIHotFixView.RemoveView();
}
