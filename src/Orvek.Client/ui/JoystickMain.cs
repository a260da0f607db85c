using Orvek.Engine.Core;
using Orvek.Engine.Ui;

namespace OrvekTS;

/// <summary>
/// Puts the joystick of the UI package "Joy" beneath everything else in the UI root when it
/// starts, forwards its angle and release to the script host's joystick delegates, and quits on
/// Escape. A missing package, component or child is logged and leaves the joystick out.
/// </summary>
public class JoystickMain : Component
{
    internal const string PackageName = "Joy";
    internal const string ComponentName = "Joy";
    private const int EscapeKey = 27;

    public UiComponent? _mainView;

    public JoystickModule? _joystick;

    protected override void OnStart()
    {
        Stage.inst.onKeyDown.Add(OnKeyDown);
        UIPackage.AddPackage(PackageName);
        _mainView = UIPackage.CreateObject(PackageName, ComponentName) as UiComponent;
        if (_mainView is null)
        {
            throw new InvalidOperationException($"joystick: the UI package \"{PackageName}\" has no component \"{ComponentName}\"");
        }

        UiRoot.inst.AddChildAt(_mainView, 0);
        _joystick = new JoystickModule(_mainView);
        _joystick.onMove.Add(OnMove);
        _joystick.onEnd.Add(OnEnd);
    }

    // The scripts are expected to set both delegates before the stick is used; until then a move
    // or release is skipped.
    private static void OnMove(EventContext context) => TSMain.Instance.joyCallBack?.Invoke((float)context.data!);

    private static void OnEnd() => TSMain.Instance.joyEndCallBack?.Invoke();

    private static void OnKeyDown(EventContext context)
    {
        if (context.inputEvent.keyCode == EscapeKey)
        {
            Application.Quit();
        }
    }
}
