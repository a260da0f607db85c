using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Ui;

/// <summary>
/// The top of the toolkit tree. Its units are the content scaler's: it covers the whole stage,
/// so its size is the stage size divided by the scale factor.
/// </summary>
public sealed class UiRoot : UiComponent
{
    public static UiRoot inst
    {
        get
        {
            var toolkit = UiToolkit.Current;
            return toolkit.Root ??= new UiRoot();
        }
    }

    private UiRoot()
    {
        name = "UiRoot";
        SetOnStage(true);
    }

    protected override string DefaultDisplayName => "UiRoot";

    internal override EventDispatcher? BubbleParent => Stage.inst;

    public float contentScaleFactor => Stage.inst.contentScaler.scaleFactor;

    internal void ApplyContentScaleFactor()
    {
        float f = contentScaleFactor;
        SetScale(f, f);
        SetSize(Stage.inst.width / f, Stage.inst.height / f);
    }

    /// <summary>A point of the stage (screen pixels, origin top-left) in root coordinates.</summary>
    public Vector2 StageToRoot(Vector2 stagePoint) => GlobalToLocal(stagePoint);

    /// <summary>
    /// A screen point with its origin at the bottom-left (what a camera's projection gives) in
    /// root coordinates.
    /// </summary>
    public Vector2 ScreenToRoot(Vector2 screenPointBottomLeft) =>
        StageToRoot(new Vector2(screenPointBottomLeft.x, Stage.inst.height - screenPointBottomLeft.y));

    /// <summary>
    /// A world point in root coordinates: projected to the screen by <paramref name="worldToScreenPoint"/>
    /// (a camera's projection: pixels, origin at the bottom-left, depth dropped), flipped to a
    /// top-left origin and taken into the root.
    /// </summary>
    public Vector2 WorldToRoot(Vector3 world, Func<Vector3, Vector3> worldToScreenPoint)
    {
        ArgumentNullException.ThrowIfNull(worldToScreenPoint);
        var s = worldToScreenPoint(world);
        return ScreenToRoot(new Vector2(s.x, s.y));
    }

    public override void Dispose()
    {
        base.Dispose();
        var toolkit = UiToolkit.Current;
        if (ReferenceEquals(toolkit.Root, this)) toolkit.Root = null;
    }
}
