namespace Orvek.Engine.Ui;

/// <summary>
/// The base of every toolkit object: a rectangle in its parent's space with a pivot, rotation,
/// scale and alpha. Member names keep the casing the scripts use.
/// </summary>
public class GObject
{
    private float _x, _y, _width, _height;
    private float _pivotX, _pivotY;
    private float _scaleX = 1f, _scaleY = 1f;
    private float _rotation;
    private float _alpha = 1f;
    private bool _visible = true;
    private bool _touchable = true;

    public string name { get; set; } = string.Empty;

    /// <summary>Free slot for the owner's own data; the toolkit never reads it.</summary>
    public object? data { get; set; }

    public GComponent? parent { get; internal set; }

    public bool isDisposed { get; private set; }

    public float x { get => _x; set => SetXY(value, _y); }
    public float y { get => _y; set => SetXY(_x, value); }

    public float width { get => _width; set => SetSize(value, _height); }
    public float height { get => _height; set => SetSize(_width, value); }

    public float pivotX { get => _pivotX; set => SetPivot(value, _pivotY); }
    public float pivotY { get => _pivotY; set => SetPivot(_pivotX, value); }

    /// <summary>When set, x and y name the pivot's position rather than the top-left corner.</summary>
    public bool pivotAsAnchor { get; private set; }

    public float scaleX { get => _scaleX; set => SetScale(value, _scaleY); }
    public float scaleY { get => _scaleY; set => SetScale(_scaleX, value); }

    /// <summary>Degrees, clockwise on screen (y grows downward).</summary>
    public float rotation { get => _rotation; set { if (_rotation != value) { _rotation = value; OnTransformChanged(); } } }

    public float alpha { get => _alpha; set { _alpha = System.Math.Clamp(value, 0f, 1f); } }

    public bool visible { get => _visible; set => _visible = value; }

    public bool touchable { get => _touchable; set => _touchable = value; }

    public virtual void SetXY(float xv, float yv)
    {
        if (_x == xv && _y == yv) return;
        _x = xv;
        _y = yv;
        OnTransformChanged();
    }

    public void SetSize(float wv, float hv)
    {
        if (wv < 0) wv = 0;
        if (hv < 0) hv = 0;
        if (_width == wv && _height == hv) return;
        _width = wv;
        _height = hv;
        OnSizeChanged();
        OnTransformChanged();
    }

    public void SetPivot(float px, float py) => SetPivot(px, py, pivotAsAnchor);

    public void SetPivot(float px, float py, bool asAnchor)
    {
        if (_pivotX == px && _pivotY == py && pivotAsAnchor == asAnchor) return;
        _pivotX = px;
        _pivotY = py;
        pivotAsAnchor = asAnchor;
        OnTransformChanged();
    }

    public void SetScale(float sx, float sy)
    {
        if (_scaleX == sx && _scaleY == sy) return;
        _scaleX = sx;
        _scaleY = sy;
        OnTransformChanged();
    }

    public void RemoveFromParent() => parent?.RemoveChild(this);

    /// <summary>Leaves the tree and releases what the object holds; safe to call twice.</summary>
    public virtual void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        RemoveFromParent();
    }

    protected virtual void OnSizeChanged() { }

    protected virtual void OnTransformChanged() { }
}
