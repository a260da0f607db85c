using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>
/// Hooks the toolkit into the frame: the stage reads the engine's input in the update hooks, the
/// UI draw list is rebuilt and drawn in the UI phase, and the overlay is recorded by the GUI
/// callbacks and drawn after them.
/// </summary>
public sealed class UiStageDriver : IDisposable
{
    public const string UpdateHookName = "UI stage";
    public const string UiStageName = "UI";
    public const string OverlayBeginStageName = "Overlay begin";
    public const string OverlayDrawStageName = "Overlay draw";

    private readonly EngineLoop _loop;
    private readonly UpdateHook _hook;
    private readonly RenderStage _ui, _overlayBegin, _overlayDraw;
    private readonly UiDrawContext _context;
    private readonly ScreenState _screen;
    private readonly Func<int>? _nextTypedCharacter;
    private bool _buttonDown;

    private UiStageDriver(EngineRuntime runtime, Func<int>? nextTypedCharacter)
    {
        _loop = runtime.Loop;
        if (_loop.Renderer is IDrawListPainter painter) UiSettings.textMeasurer = painter.TextMeasurer;
        _screen = runtime.Screen;
        Stage.inst.SetSize(_screen.Width, _screen.Height);
        _nextTypedCharacter = nextTypedCharacter;
        _context = new UiDrawContext(uiList);
        _hook = _loop.AddUpdateHook(UpdateHookName, () => PollInput(runtime.Input));
        _ui = _loop.AddRenderStage(UiStageName, RenderPhase.Ui, DrawUi);
        _overlayBegin = _loop.AddRenderStage(OverlayBeginStageName, RenderPhase.Ui, _ => BeginOverlay(runtime.Input));
        _overlayDraw = _loop.AddRenderStage(OverlayDrawStageName, RenderPhase.Overlay, DrawOverlay);
    }

    /// <summary>The list the UI stage rebuilt last; it is kept while the stage update switch is off.</summary>
    public DrawList uiList { get; } = new(1024);

    /// <summary>
    /// Hooks the toolkit into <paramref name="runtime"/>'s frame; the stage follows the engine's
    /// screen size. <paramref name="nextTypedCharacter"/> gives the next character typed this
    /// frame, or 0 when there are no more; without it the stage takes no typing.
    /// </summary>
    public static UiStageDriver Install(EngineRuntime runtime, Func<int>? nextTypedCharacter = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new UiStageDriver(runtime, nextTypedCharacter);
    }

    public void Dispose()
    {
        _loop.RemoveUpdateHook(_hook);
        _loop.RemoveRenderStage(_ui);
        _loop.RemoveRenderStage(_overlayBegin);
        _loop.RemoveRenderStage(_overlayDraw);
    }

    private void PollInput(InputState input)
    {
        if (!Stage.enableUpdate) return;
        var stage = Stage.inst;
        if (_screen.Width != stage.width || _screen.Height != stage.height) stage.SetSize(_screen.Width, _screen.Height);
        // The engine's pointer has its origin at the bottom-left; the stage's at the top-left.
        float x = input.PointerPosition.x, y = stage.height - input.PointerPosition.y;
        stage.HandleTouchMove(0, x, y);
        bool down = input.GetButton(0);
        if (down && !_buttonDown) stage.HandleTouchBegin(0, x, y);
        else if (!down && _buttonDown) stage.HandleTouchEnd(0, x, y);
        _buttonDown = down;
        for (int k = 1; k < InputState.KeySlots; k++)
            if (input.GetKeyDown((KeyCode)k)) stage.HandleKeyDown(k);
        if (_nextTypedCharacter == null) return;
        // Bounded so a misbehaving source cannot hold the frame.
        for (int i = 0; i < 64; i++)
        {
            int ch = _nextTypedCharacter();
            if (ch == 0) break;
            stage.HandleTextInput(ch);
        }
    }

    private void DrawUi(IRenderer renderer)
    {
        var device = renderer as IDrawListPainter;
        if (device != null) UiSettings.textMeasurer = device.TextMeasurer;
        Stage.inst.BuildDrawList(_context);
        device?.Paint(uiList);
    }

    private static void BeginOverlay(InputState input)
    {
        float x = input.PointerPosition.x, y = Stage.inst.height - input.PointerPosition.y;
        OverlayGui.BeginFrame(x, y, input.GetButtonDown(0), input.GetButtonUp(0));
    }

    private static void DrawOverlay(IRenderer renderer)
    {
        OverlayGui.EndFrame();
        (renderer as IDrawListPainter)?.Paint(OverlayGui.drawList);
    }
}
