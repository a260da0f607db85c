namespace Orvek.Engine.Core;

/// <summary>
/// The frame, in one place. Order: input; start steps of newly live components; fixed steps
/// (0..n from the accumulator); frame callbacks; main-thread context drain; routines; update
/// hooks (content system, UI stage); late-frame callbacks; render (render-texture cameras, screen
/// cameras, screen effects, UI, immediate-mode overlay); end-of-frame waits; deferred destroys;
/// the quit request. Every callback is isolated: its exception is logged and ends only that call.
/// </summary>
public sealed class EngineLoop
{
    /// <summary>Name of the built-in overlay stage that runs the components' immediate-GUI callbacks.</summary>
    public const string GuiStageName = "Immediate GUI";

    /// <summary>Built-in stage that draws the cameras with a target texture, by depth.</summary>
    public const string TextureCamerasStageName = "Render-texture cameras";

    /// <summary>Built-in stage that draws the cameras without a target texture to the screen, by depth.</summary>
    public const string ScreenCamerasStageName = "Screen cameras";

    private readonly EngineRuntime runtime;
    private readonly FrameSteps<UpdateHook> hooks = new(static (a, b) => a.Order.CompareTo(b.Order));
    private readonly FrameSteps<RenderStage> stages = new(static (a, b) => a.Phase.CompareTo(b.Phase));
    private int sequence;
    private int targetFrameRate;
    private bool running;

    internal EngineLoop(EngineRuntime runtime, IRenderer renderer)
    {
        this.runtime = runtime;
        Renderer = renderer;
        AddRenderStage(TextureCamerasStageName, RenderPhase.RenderTextureCameras, r => runtime.Rendering.RenderCameras(r, intoTextures: true));
        AddRenderStage(ScreenCamerasStageName, RenderPhase.ScreenCameras, r => runtime.Rendering.RenderCameras(r, intoTextures: false));
        AddRenderStage(GuiStageName, RenderPhase.Overlay, _ => RunGui());
    }

    public IRenderer Renderer { get; set; }

    /// <summary>Frames per second the host aims for; 0 (the default) runs as fast as it can.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The target frame rate is 0 (unlimited) or more.");
            }

            targetFrameRate = value;
        }
    }

    /// <summary>Seconds one frame should take at the target rate; 0 when unlimited.</summary>
    public double TargetFrameSeconds => targetFrameRate > 0 ? 1.0 / targetFrameRate : 0.0;

    /// <summary>A quit went through at the end of a frame; the host must stop calling <see cref="RunFrame"/>.</summary>
    public bool QuitNow => runtime.Application.QuitNow;

    /// <summary>Registers a per-frame system; lower orders run first.</summary>
    public UpdateHook AddUpdateHook(string name, Action update, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(update);
        return hooks.Add(new UpdateHook(name, order, update, sequence++));
    }

    public void RemoveUpdateHook(UpdateHook hook) => hooks.Remove(hook);

    public UpdateHook? FindUpdateHook(string name) => hooks.Find(name);

    public RenderStage AddRenderStage(string name, RenderPhase phase, Action<IRenderer> render)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(render);
        return stages.Add(new RenderStage(name, phase, render, sequence++));
    }

    public void RemoveRenderStage(RenderStage stage) => stages.Remove(stage);

    public RenderStage? FindRenderStage(string name) => stages.Find(name);

    /// <summary>Render stages in the order they run.</summary>
    public IReadOnlyList<RenderStage> RenderStages => stages.Ordered;

    /// <summary>Runs one whole frame. Call on the main thread; stop once <see cref="QuitNow"/> is true.</summary>
    public void RunFrame()
    {
        if (QuitNow)
        {
            return;
        }

        if (running)
        {
            throw new InvalidOperationException("RunFrame was called from inside a frame.");
        }

        // Continuations awaited in callbacks must come back to the main thread even when the host
        // never installed the context; the thread's own context is put back after the frame.
        var previousContext = SynchronizationContext.Current;
        var swapContext = !ReferenceEquals(previousContext, runtime.Context);
        if (swapContext)
        {
            SynchronizationContext.SetSynchronizationContext(runtime.Context);
        }

        running = true;
        try
        {
            RunPhases();
        }
        finally
        {
            running = false;
            if (swapContext)
            {
                SynchronizationContext.SetSynchronizationContext(previousContext);
            }
        }
    }

    private void RunPhases()
    {
        var time = runtime.Time;
        var scene = runtime.Scene;

        runtime.Input.BeginFrame(runtime.InputSource);
        var fixedSteps = time.BeginFrame();

        scene.RunPendingStarts();
        for (var i = 0; i < fixedSteps; i++)
        {
            time.InFixedStep = true;
            time.AdvanceFixedTime();
            try
            {
                RunList(scene.FixedStep, CallbackKinds.FixedStep);
            }
            finally
            {
                time.InFixedStep = false;
            }
        }

        RunList(scene.Frame, CallbackKinds.Frame);

        runtime.Context.Drain();

        runtime.Routines.RunFrame();

        RunHooks();

        RunList(scene.LateFrame, CallbackKinds.LateFrame);

        Render();

        runtime.Routines.RunEndOfFrame();

        scene.RunPendingDestroys();

        runtime.Application.CarryOutQuit(scene, runtime.Preferences);
    }

    private static void RunList(CallbackList list, CallbackKinds kind)
    {
        var count = list.TakeSnapshot();
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.InCallbackLists || c.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case CallbackKinds.FixedStep:
                        c.CallFixedStep();
                        break;
                    case CallbackKinds.Frame:
                        c.CallFrame();
                        break;
                    case CallbackKinds.LateFrame:
                        c.CallLateFrame();
                        break;
                    case CallbackKinds.Gui:
                        c.CallGui();
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private void RunGui() => RunList(runtime.Scene.Gui, CallbackKinds.Gui);

    private void RunHooks()
    {
        var snapshot = hooks.Ordered;
        for (var i = 0; i < snapshot.Length; i++)
        {
            var hook = snapshot[i];
            if (hook.Enabled && !hook.Removed)
            {
                Invoke.Safely(hook.Update);
            }
        }
    }

    private void Render()
    {
        var snapshot = stages.Ordered;
        var renderer = Renderer;
        try
        {
            renderer.BeginFrame();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return;
        }

        for (var i = 0; i < snapshot.Length; i++)
        {
            var stage = snapshot[i];
            if (!stage.Enabled || stage.Removed)
            {
                continue;
            }

            try
            {
                stage.Render(renderer);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        try
        {
            renderer.EndFrame();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
