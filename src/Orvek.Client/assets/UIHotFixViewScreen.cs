using Orvek.Client.Host;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;

namespace Orvek.Client.Assets;

/// <summary>The update screen as the boot sees it; the app installs it as <see cref="BootServices.UpdateScreen"/>.</summary>
public sealed class UIHotFixViewScreen : IUpdateScreen
{
    public static readonly UIHotFixViewScreen Instance = new();

    /// <summary>Stands where the screen would, when its built-in package cannot be read.</summary>
    private UiTextField? _notice;

    /// <summary>
    /// Opens the screen. A built-in package that cannot be read leaves the window without its only
    /// picture of the start-up, so the reason is written where the screen would be, and the boot
    /// goes on: the content may still come up and the scripts start.
    /// </summary>
    public void CreateView()
    {
        try
        {
            UIHotFixView.CreateView();
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or InvalidOperationException)
        {
            var text = "The update screen could not be shown: " + e.Message;
            EngineLog.Error(text);
            ShowNotice(text);
        }
    }

    // Once removed the screen is gone, so a late call finds nothing to hide.
    public void HidUI() => UIHotFixView.HotFixView?.HidUI();

    public void CloseMusic() => UIHotFixView.HotFixView?.CloseMusic();

    public void RemoveView()
    {
        UIHotFixView.RemoveView();
        _notice?.Dispose();
        _notice = null;
    }

    private void ShowNotice(string text)
    {
        _notice?.Dispose();
        var root = UiRoot.inst;
        // One line per clause, so a long path stays on the screen.
        _notice = new UiTextField
        {
            text = text.Replace(": ", ":\n", StringComparison.Ordinal),
            fontSize = 28,
            color = Color.white,
            autoSize = true,
        };
        _notice.SetXY(60, 60);
        root.AddChild(_notice);
    }
}
