using System.Globalization;

namespace Orvek.Engine.Ui;

/// <summary>
/// A bar between 0 and <see cref="max"/>. The "bar" child's width follows the value and the
/// "title" child shows the percentage.
/// </summary>
public class UiProgressBar : UiComponent
{
    private double _value;
    private double _max = 100;
    private UiObject? _bar;
    private float _barFullWidth;
    private UiTextField? _title;

    public double value
    {
        get => _value;
        set { _value = value; Update(); }
    }

    public double max
    {
        get => _max;
        set { _max = value; Update(); }
    }

    public UiObject? barObject => _bar;

    public UiTextField? titleObject => _title;

    public override void ConstructFromXML(ComponentData xml)
    {
        base.ConstructFromXML(xml);
        _bar = GetChild("bar");
        _barFullWidth = _bar?.width ?? 0;
        _title = GetChild("title") as UiTextField;
        Update();
    }

    /// <summary>Share of the bar that is full, 0..1; an empty or negative range counts as empty.</summary>
    public double percent => _max > 0 ? System.Math.Clamp(_value / _max, 0, 1) : 0;

    private void Update()
    {
        double p = percent;
        if (_bar != null) _bar.width = (float)(_barFullWidth * p);
        if (_title != null) _title.text = System.Math.Round(p * 100).ToString(CultureInfo.InvariantCulture) + "%";
    }

    internal override void SetupFromData(ChildData data)
    {
        base.SetupFromData(data);
        if (data.Max.HasValue) _max = data.Max.Value;
        if (data.Value.HasValue) _value = data.Value.Value;
        Update();
    }
}
