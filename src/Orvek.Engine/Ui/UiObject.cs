using System.Numerics;
using Vector2 = Orvek.Engine.Mathematics.Vector2;
using NVector2 = System.Numerics.Vector2;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>
/// The base of every toolkit object: a rectangle in its parent's space (y downward) with a
/// pivot, rotation, scale and alpha. Member names keep the casing the scripts use.
/// </summary>
public class UiObject : EventDispatcher
{
    private float _x, _y, _width, _height;
    private float _pivotX, _pivotY;
    private float _scaleX = 1f, _scaleY = 1f;
    private float _rotation;
    private float _alpha = 1f;
    private EventListener? _onClick, _onTouchBegin, _onTouchMove, _onTouchEnd;
    private EventListener? _onAddedToStage, _onRemovedFromStage, _onSizeChanged;
    private DisplayObject? _displayObject;

    public UiObject()
    {
        id = "_n" + System.Threading.Interlocked.Increment(ref _nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int _nextId;

    public string id { get; }

    public string name { get; set; } = string.Empty;

    /// <summary>Free slot for the owner's own data; the toolkit never reads it.</summary>
    public object? data { get; set; }

    public UiComponent? parent { get; internal set; }

    /// <summary>The package item this object was built from, if any.</summary>
    public PackageItem? packageItem { get; internal set; }

    public string? resourceURL => packageItem?.url;

    public bool isDisposed { get; private set; }

    public DisplayObject displayObject => _displayObject ??= new DisplayObject(this, DefaultDisplayName);

    protected virtual string DefaultDisplayName => GetType().Name;

    public float x { get => _x; set => SetXY(value, _y); }
    public float y { get => _y; set => SetXY(_x, value); }

    public Vector2 xy { get => new(_x, _y); set => SetXY(value.x, value.y); }

    public float width { get => _width; set => SetSize(value, _height); }
    public float height { get => _height; set => SetSize(_width, value); }

    public Vector2 size { get => new(_width, _height); set => SetSize(value.x, value.y); }

    public float pivotX { get => _pivotX; set => SetPivot(value, _pivotY); }
    public float pivotY { get => _pivotY; set => SetPivot(_pivotX, value); }

    /// <summary>When set, x and y place the pivot rather than the top-left corner.</summary>
    public bool pivotAsAnchor { get; private set; }

    public float scaleX { get => _scaleX; set => SetScale(value, _scaleY); }
    public float scaleY { get => _scaleY; set => SetScale(_scaleX, value); }

    /// <summary>Degrees; positive turns clockwise on screen because y grows downward.</summary>
    public float rotation { get => _rotation; set => _rotation = value; }

    public float alpha { get => _alpha; set => _alpha = System.Math.Clamp(value, 0f, 1f); }

    public bool visible { get; set; } = true;

    public bool touchable { get; set; } = true;

    /// <summary>The group whose visibility this object follows as well as its own.</summary>
    public UiGroup? group { get; set; }

    /// <summary>Visible itself and through every group it belongs to.</summary>
    public bool internalVisible
    {
        get
        {
            if (!visible) return false;
            for (var g = group; g != null; g = g.group)
                if (!g.visible) return false;
            return true;
        }
    }

    /// <summary>Inside the tree of the UI root.</summary>
    public bool onStage { get; private set; }

    public EventListener onClick => _onClick ??= new EventListener(this, UiEvents.Click);
    public EventListener onTouchBegin => _onTouchBegin ??= new EventListener(this, UiEvents.TouchBegin);
    public EventListener onTouchMove => _onTouchMove ??= new EventListener(this, UiEvents.TouchMove);
    public EventListener onTouchEnd => _onTouchEnd ??= new EventListener(this, UiEvents.TouchEnd);
    public EventListener onAddedToStage => _onAddedToStage ??= new EventListener(this, UiEvents.AddedToStage);
    public EventListener onRemovedFromStage => _onRemovedFromStage ??= new EventListener(this, UiEvents.RemovedFromStage);
    public EventListener onSizeChanged => _onSizeChanged ??= new EventListener(this, UiEvents.SizeChanged);

    public UiComponent? asCom => this as UiComponent;
    public UiButton? asButton => this as UiButton;
    public UiImage? asImage => this as UiImage;
    public UiGroup? asGroup => this as UiGroup;
    public UiTextField? asTextField => this as UiTextField;
    public UiTextInput? asTextInput => this as UiTextInput;
    public UiContentLoader? asLoader => this as UiContentLoader;
    public UiProgressBar? asProgress => this as UiProgressBar;
    public UiSceneHolder? asHolder => this as UiSceneHolder;

    internal override EventDispatcher? BubbleParent => parent;

    public void SetXY(float xv, float yv)
    {
        _x = xv;
        _y = yv;
    }

    public void SetSize(float wv, float hv)
    {
        if (wv < 0) wv = 0;
        if (hv < 0) hv = 0;
        if (_width == wv && _height == hv) return;
        _width = wv;
        _height = hv;
        HandleSizeChanged();
        DispatchEvent(UiEvents.SizeChanged);
    }

    public void SetPivot(float px, float py) => SetPivot(px, py, pivotAsAnchor);

    public void SetPivot(float px, float py, bool asAnchor)
    {
        _pivotX = px;
        _pivotY = py;
        pivotAsAnchor = asAnchor;
    }

    public void SetScale(float sx, float sy)
    {
        _scaleX = sx;
        _scaleY = sy;
    }

    /// <summary>Sizes the object to the UI root and places it at the root's origin.</summary>
    public void MakeFullScreen()
    {
        var root = UiRoot.inst;
        SetXY(0, 0);
        SetSize(root.width, root.height);
    }

    public void RemoveFromParent() => parent?.RemoveChild(this);

    /// <summary>Maps this object's local space into its parent's: v' = v × LocalMatrix.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            float px = _pivotX * _width, py = _pivotY * _height;
            var m = Matrix3x2.CreateTranslation(-px, -py);
            if (_scaleX != 1f || _scaleY != 1f) m *= Matrix3x2.CreateScale(_scaleX, _scaleY);
            if (_rotation != 0f) m *= Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f));
            m *= pivotAsAnchor
                ? Matrix3x2.CreateTranslation(_x, _y)
                : Matrix3x2.CreateTranslation(_x + px, _y + py);
            return m;
        }
    }

    /// <summary>Maps local space to stage pixels, through the root's content scale.</summary>
    public Matrix3x2 LocalToGlobalMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p != null; p = p.parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>A local point in stage pixels (origin top-left).</summary>
    public Vector2 LocalToGlobal(Vector2 point)
    {
        var p = NVector2.Transform(new NVector2(point.x, point.y), LocalToGlobalMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A stage point (pixels, origin top-left) in local space.</summary>
    public Vector2 GlobalToLocal(Vector2 point)
    {
        if (!Matrix3x2.Invert(LocalToGlobalMatrix, out var inv)) return Vector2.zero;
        var p = NVector2.Transform(new NVector2(point.x, point.y), inv);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Local point of this object in the UI root's coordinates.</summary>
    public Vector2 LocalToRoot(Vector2 point) => UiRoot.inst.GlobalToLocal(LocalToGlobal(point));

    public Vector2 RootToLocal(Vector2 point) => GlobalToLocal(UiRoot.inst.LocalToGlobal(point));

    /// <summary>Leaves the tree, runs the graphics' dispose callback and drops every handler; safe to call twice.</summary>
    public virtual void Dispose()
    {
        if (isDisposed) return;
        RemoveFromParent();
        isDisposed = true;
        RemoveEventListeners();
        displayObject.Dispose();
    }

    /// <summary>The deepest touchable object under a point of this object's local space, or null.</summary>
    internal virtual UiObject? HitTest(NVector2 local)
    {
        if (!touchable || !internalVisible) return null;
        return local.X >= 0 && local.Y >= 0 && local.X < _width && local.Y < _height ? this : null;
    }

    /// <summary>Adds this object's draw commands; <paramref name="world"/> maps local space to the screen.</summary>
    internal virtual void Draw(UiDrawContext context, in Matrix3x2 world, float alpha) { }

    /// <summary>
    /// Built-in reaction to a click, run before the click bubbles so that it survives handlers
    /// being replaced; true when this object took the click.
    /// </summary>
    internal virtual bool HandleClick() => false;

    protected virtual void HandleSizeChanged() { }

    /// <summary>Applies the shared properties of a child entry in a package component.</summary>
    internal virtual void SetupFromData(ChildData data)
    {
        name = data.Name;
        SetXY(data.X, data.Y);
        if (data.HasSize) SetSize(data.Width, data.Height);
        SetPivot(data.PivotX, data.PivotY, data.PivotAsAnchor);
        SetScale(data.ScaleX, data.ScaleY);
        rotation = data.Rotation;
        alpha = data.Alpha;
        visible = data.Visible;
        touchable = data.Touchable;
    }

    internal void SetOnStage(bool value)
    {
        if (onStage == value) return;
        onStage = value;
        if (this is UiComponent com)
            for (int i = 0; i < com.numChildren; i++) com.GetChildAt(i).SetOnStage(value);
        DispatchEvent(value ? UiEvents.AddedToStage : UiEvents.RemovedFromStage);
    }
}
