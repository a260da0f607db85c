namespace Orvek.Engine.Ui;

/// <summary>
/// A clickable component. Its "title" child shows <see cref="title"/>; a child named "selected",
/// when authored, is shown only while the button is selected.
/// </summary>
public class UiButton : UiComponent
{
    private string _title = string.Empty;
    private bool _selected;
    private UiTextField? _titleObject;
    private UiObject? _selectedMark;
    private EventListener? _onChanged;

    /// <summary>A click toggles <see cref="selected"/>.</summary>
    public bool changeStateOnClick { get; set; }

    public string title
    {
        get => _title;
        set
        {
            _title = value ?? string.Empty;
            if (_titleObject != null) _titleObject.text = _title;
        }
    }

    public string text { get => title; set => title = value; }

    public bool selected
    {
        get => _selected;
        set
        {
            _selected = value;
            if (_selectedMark != null) _selectedMark.visible = value;
        }
    }

    public UiTextField? titleObject => _titleObject;

    /// <summary>Raised when a click changed <see cref="selected"/>.</summary>
    public EventListener onChanged => _onChanged ??= new EventListener(this, UiEvents.Changed);

    public override void ConstructFromXML(ComponentData xml)
    {
        base.ConstructFromXML(xml);
        changeStateOnClick = xml.Toggle;
        _titleObject = GetChild("title") as UiTextField;
        if (_titleObject != null && _title.Length == 0) _title = _titleObject.text;
        _selectedMark = GetChild("selected");
        selected = _selected;
    }

    internal override bool HandleClick()
    {
        if (changeStateOnClick)
        {
            selected = !_selected;
            DispatchEvent(UiEvents.Changed);
        }
        return true;
    }

    internal override UiObject? HitTest(System.Numerics.Vector2 local)
    {
        // The whole rectangle of a button takes touches, not only its pictures.
        if (!touchable || !internalVisible) return null;
        return base.HitTest(local)
            ?? (local.X >= 0 && local.Y >= 0 && local.X < width && local.Y < height ? this : null);
    }

    internal override void SetupFromData(ChildData data)
    {
        base.SetupFromData(data);
        if (data.Title != null) title = data.Title;
        if (data.Selected.HasValue) selected = data.Selected.Value;
    }
}
