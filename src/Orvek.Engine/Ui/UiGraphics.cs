using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>The texture an object draws, its blend mode, and a callback run when it is disposed.</summary>
public sealed class UiGraphics
{
    public UiTexture? texture { get; set; }

    public BlendMode blendMode { get; set; } = BlendMode.Normal;

    /// <summary>Runs once when the graphics are disposed (with their object), unless removed before.</summary>
    public Action? disposeCallback { get; set; }

    public bool isDisposed { get; private set; }

    internal void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        var cb = disposeCallback;
        disposeCallback = null;
        // The callback still sees what was shown, so it can tell whether it owned a picture.
        try { cb?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e); }
        texture = null;
    }
}
