using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

namespace Orvek.Engine.Tests.Ui;

/// <summary>A fresh engine (and with it a fresh toolkit) per test, a 1920x1080 stage, and the console errors collected.</summary>
public abstract class UiTestBase : IDisposable
{
    private readonly LogCapture _log = new();

    /// <summary>The test's engine; the toolkit's stage and root are its own.</summary>
    protected Orvek.Engine.Testing.HeadlessEngine Engine { get; } = new();

    /// <summary>Texts of the errors and exceptions logged so far.</summary>
    protected IReadOnlyList<string> Errors => _log.Entries
        .Where(e => e.Severity is LogSeverity.Error or LogSeverity.Exception).Select(e => e.Text).ToList();

    protected UiTestBase()
    {
        Stage.inst.SetSize(1920, 1080);
    }

    public virtual void Dispose()
    {
        _log.Dispose();
        Engine.Dispose();
    }

    protected static UiRoot Root => UiRoot.inst;

    protected static T Add<T>(UiComponent parent, T child, float x, float y, float w, float h) where T : UiObject
    {
        child.SetXY(x, y);
        child.SetSize(w, h);
        parent.AddChild(child);
        return child;
    }

    protected static void Tap(float x, float y, int touchId = 0)
    {
        Stage.inst.HandleTouchBegin(touchId, x, y);
        Stage.inst.HandleTouchEnd(touchId, x, y);
    }

    protected static DrawList Build()
    {
        var list = new DrawList();
        new UiDrawContext(list).Build(UiRoot.inst);
        return list;
    }
}

internal sealed class FakeTexture(int width, int height, bool renderTarget = false) : ITexture
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool IsRenderTarget { get; } = renderTarget;
    public bool IsAlive { get; set; } = true;
}

/// <summary>A package load function over texts and textures in memory, recording what was asked.</summary>
internal sealed class MemoryPackageFiles
{
    public readonly Dictionary<string, object> Files = new(StringComparer.Ordinal);
    public readonly List<string> Requests = new();

    public MemoryPackageFiles Add(string pathWithExtension, object content)
    {
        Files[pathWithExtension] = content;
        return this;
    }

    public object? Load(string name, string extension, Type type)
    {
        Requests.Add(name + extension);
        return Files.GetValueOrDefault(name + extension);
    }
}
