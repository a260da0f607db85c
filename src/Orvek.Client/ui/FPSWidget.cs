/*
 * Collects named counters through SetRecord and draws them in OnGui under the frame rate, beside
 * buttons that flip update switches held elsewhere. The records are static and filed by name, but
 * are stepped only while an overlay is alive, so OnCreate has to register one first. OnGui
 * prepares the skin before it calls DrawLine, which relies on it.
 */
using System.Globalization;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;
using OrvekTS;
using Orvek.Scripting;

/// <summary>
/// Debug overlay: the frame rate, the scripts' named counters, and buttons that switch parts of
/// the per-frame work on and off to show what each costs.
/// </summary>
public partial class FPSWidget : Component
{
    [HostOnly]
    public static Color Paragraph_Color = new(0f, 1f, 0.8f, 1f);

    /// <summary>
    /// Insertion order is the drawing order, so a counter keeps its line on screen.
    /// </summary>
    private static readonly OrderedDictionary<string, PerformanceData> records = new(StringComparer.Ordinal);
    private static FPSWidget? _instance;
    private static Rect guiArea;

    private OverlaySkin? skin;
    private PerformanceData fps = new("FPS", Paragraph_Color, 1);

    /// <summary>A switch the overlay flips, with the label it shows while on and while off.</summary>
    private readonly record struct Toggle(float Y, Func<bool> Get, Action<bool> Set, string WhenOn, string WhenOff);

    private static readonly List<Toggle> Toggles = new()
    {
        new(10, () => TSMain.Instance.isEnableJSUpdate, v => TSMain.Instance.isEnableJSUpdate = v, "关闭JS更新", "开启JS更新"),
        new(80, () => TSMain.Instance.isEnableFixedUpdate, v => TSMain.Instance.isEnableFixedUpdate = v, "关闭Fixed更新", "开启Fixed更新"),
        new(150, () => TSMain.Instance.isEnableRenderUpdate, v => TSMain.Instance.isEnableRenderUpdate = v, "关闭Update更新", "开启Update更新"),
        new(230, () => Stage.enableUpdate, v => Stage.enableUpdate = v, "关闭UI更新", "开启UI更新"),
        new(300, () => ContentSystem.enableUpdate, v => ContentSystem.enableUpdate = v, "关闭Asset更新", "开启Asset更新"),
    };

    /// <summary>Steps the record <paramref name="name"/> by <paramref name="value"/>; ignored while no overlay exists.</summary>
    public static void SetRecord(string name, float value)
    {
        // Each call also advances the record's window by the frame's duration, so a counter should
        // be stepped once per frame: two calls in a 0.02 s frame advance it 0.04 s.
        ArgumentNullException.ThrowIfNull(name);
        if (!IsAlive(_instance)) return;
        if (!records.TryGetValue(name, out var record))
        {
            record = new PerformanceData(name, Paragraph_Color, 1);
            records.Add(name, record);
        }
        record.Step(value);
    }

    protected override void OnCreate() => _instance = this;

    protected override void OnStart()
    {
        fps = new PerformanceData("FPS", Paragraph_Color, 1);
        // On a 1920 by 1080 screen this gives x 1370, width 500 and height 980, a 50 pixel margin
        // at the right, top and bottom.
        guiArea = new Rect(Screen.Width - 550, 50, 500, Screen.Height - 100);
    }

    /// <summary>
    /// Adding 1 per frame over a one-second window makes the displayed sum the frame rate.
    /// </summary>
    protected override void OnFrame() => fps.Step(1);

    protected override void OnGui()
    {
        // Cloned once and kept, so the styling below is applied to the overlay's own copy.
        skin ??= OverlayGui.skin.Clone();
        skin.label.bold = true;
        skin.label.alignment = OverlayAlign.MiddleRight;
        skin.label.fontSize = 30;
        skin.button.fontSize = 20;
        skin.button.normalTextColor = Color.green;
        OverlayGui.skin = skin;

        OverlayGui.BeginArea(guiArea);
        foreach (var toggle in Toggles)
        {
            // Read afresh on each pass, so the label follows a switch changed elsewhere.
            bool on = toggle.Get();
            if (OverlayGui.Button(new Rect(10, toggle.Y, 160, 60), on ? toggle.WhenOn : toggle.WhenOff))
                toggle.Set(!on);
        }

        OverlayGui.BeginArea(new Rect(-50, 10, guiArea.width - 50, guiArea.height));
        DrawLine(fps);
        foreach (var record in records.Values) DrawLine(record);
        OverlayGui.EndArea();
        OverlayGui.EndArea();
    }

    private void DrawLine(PerformanceData data)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:0.0}", data.name, data.display);
        var style = skin!.label;
        var rect = OverlayGui.GetRect(text, style);
        // The lines share one style, so the colour is set again before each label is drawn.
        style.normalTextColor = data.displayColor;
        style.hoverTextColor = style.normalTextColor;
        OverlayGui.Label(rect, text, style);
    }

    /// <summary>Forgets the shared records and the overlay, for a fresh engine.</summary>
    internal static void ResetShared()
    {
        records.Clear();
        // With no instance, SetRecord ignores calls until another overlay is created.
        _instance = null;
    }
}
