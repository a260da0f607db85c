using Orvek.Engine.Core;
using Orvek.Scripting;

#pragma warning disable IDE0060 // The window operations are inert on this build; the scripts still call them.

/// <summary>
/// The quit gate and the desktop window operations. Only the Windows desktop player holds a quit back
/// until it is confirmed; everywhere else the gate is open.
/// </summary>
public class WindowsQuit : Component
{
    private const int SW_SHOWMINIMIZED = 2;
    private const int SW_SHOWMAXIMIZED = 3;
    private const int SW_SHOWRESTORE = 1;
    private const int GWL_STYLE = -16;
    private const int WS_CAPTION = 0xC00000;
    private const int WS_SYSMENU = 0x80000;
    private const uint SWP_NOSIZE = 1;
    private const uint SWP_NOMOVE = 2;
    private const uint SWP_SHOWWINDOW = 0x40;

    private static bool _IsQuit;

    public static WindowsQuit? ins { get; set; }

    /// <summary>Called on every refused quit; the scripts set it.</summary>
    public static Action? QuitCallBack { get; set; }

    private static bool HoldsQuits => Application.Platform == PlatformKind.WindowsPlayer;

    protected override void OnCreate()
    {
        ins = this;
        KeepAcrossSceneLoads(SceneObject);
    }

    public static void SetIsQuit(bool isQuit) => _IsQuit = isQuit;

    public static bool GetIsQuit() => !HoldsQuits || _IsQuit;

    public static void CancelQuit() => _IsQuit = false;

    public static void SureQuit()
    {
        _IsQuit = true;
        Application.Quit();
    }

    /// <summary>
    /// The engine's quit filter. A failing <see cref="QuitCallBack"/> is logged and the quit stays
    /// refused: the scripts asked to be consulted, so their failure must not let the window close.
    /// </summary>
    [HostOnly]
    public static bool WantsToQuit()
    {
        if (GetIsQuit())
        {
            return true;
        }

        try
        {
            QuitCallBack?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }

        return false;
    }

    /// <summary>Registers the quit filter; the app calls it once when it starts.</summary>
    [HostOnly]
    public static void RunOnStart()
    {
        Application.RemoveQuitFilter(WantsToQuit);
        Application.AddQuitFilter(WantsToQuit);
    }

    public static void HideWindowsTitle()
    {
    }

    public static void ShowWindowsTitle()
    {
    }

    public static void HideWindowsCloseBtn()
    {
    }

    public static void ShowWindowsCloseBtn()
    {
    }

    public static void MinimizeWindows()
    {
    }

    public static void MaxWindows()
    {
    }

    public static void ResetWindows()
    {
    }

    public static void TopmostWindows(bool isTopmost)
    {
    }

    public static void SetMousePos(int posX, int posY)
    {
    }
}
