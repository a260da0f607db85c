using Orvek.Engine.Ui;

/// <summary>
/// The package is laid out on the 1920 × 1080 design screen. When the screen is another size
/// (a desktop window at constant pixel size), the authored layout stays centred and elements
/// authored across the whole design width or height stretch to the screen's.
/// </summary>
public partial class UIHotFixView
{
    private readonly List<(UiObject Child, float X, float Y, float Width, float Height)> _authored = new();
    private float _designWidth;
    private float _designHeight;

    private void RememberLayout(ComponentData xml)
    {
        _designWidth = xml.Width;
        _designHeight = xml.Height;
        for (int i = 0; i < numChildren; i++)
        {
            var c = GetChildAt(i);
            _authored.Add((c, c.x, c.y, c.width, c.height));
        }

        ApplyLayout();
    }

    protected override void HandleSizeChanged() => ApplyLayout();

    private void ApplyLayout()
    {
        if (_authored.Count == 0 || _designWidth <= 0 || _designHeight <= 0)
        {
            return;
        }

        float dx = (width - _designWidth) / 2, dy = (height - _designHeight) / 2;
        foreach (var (child, x, y, w, h) in _authored)
        {
            bool fullWidth = w >= _designWidth, fullHeight = h >= _designHeight;
            child.SetXY(fullWidth ? 0 : MathF.Round(x + dx), fullHeight ? 0 : MathF.Round(y + dy));
            if (fullWidth || fullHeight)
            {
                child.SetSize(fullWidth ? width : w, fullHeight ? height : h);
            }
        }
    }
}
