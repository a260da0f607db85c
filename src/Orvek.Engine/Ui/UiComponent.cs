/*
 * Keeps an ordered child list that sets both paint order and touch order: Draw walks it first to
 * last and HitTest last to first, so the child painted on top is asked first. AddChildAt and
 * RemoveChildAt keep the list, the child's parent and its on-stage state in step, so changes of
 * membership must go through them. ConstructFromXML fills the list from a package description
 * through UIObjectFactory, and Dispose takes the subtree down, children first.
 */
using System.Numerics;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>A toolkit object with ordered, named children.</summary>
public class UiComponent : UiObject
{
    private readonly List<UiObject> _children = new();

    public int numChildren => _children.Count;

    /// <summary>Empty parts of the component take touches too (a background that blocks what lies below).</summary>
    public bool opaque { get; set; }

    /// <summary>Children are clipped to the component's rectangle.</summary>
    public bool clipChildren { get; set; }

    public UiObject AddChild(UiObject child) => AddChildAt(child, _children.Count);

    public UiObject AddChildAt(UiObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.isDisposed) throw new ObjectDisposedException(child.GetType().Name);
        // Refuses a cycle, which would make upward walks such as IsAncestorOf endless.
        for (UiObject? p = this; p != null; p = p.parent)
            if (p == child) throw new ArgumentException("A component cannot contain itself or its parents.", nameof(child));
        // Adding an existing child only moves it, and here the index is clamped rather than
        // rejected, so AddChild brings the child to the end.
        if (child.parent == this)
        {
            SetChildIndex(child, index);
            return child;
        }
        if (index < 0 || index > _children.Count) throw new ArgumentOutOfRangeException(nameof(index), "Invalid child index");
        // Runs after the index check, so a bad index leaves the child with its former parent.
        child.RemoveFromParent();
        _children.Insert(index, child);
        child.parent = this;
        if (onStage) child.SetOnStage(true);
        return child;
    }

    public UiObject? RemoveChild(UiObject child, bool dispose = false)
    {
        int i = _children.IndexOf(child);
        return i < 0 ? null : RemoveChildAt(i, dispose);
    }

    public UiObject RemoveChildAt(int index, bool dispose = false)
    {
        if (index < 0 || index >= _children.Count) throw new ArgumentOutOfRangeException(nameof(index), "Invalid child index");
        var child = _children[index];
        _children.RemoveAt(index);
        child.parent = null;
        // By now the child is out of the list and has no parent.
        if (child.onStage) child.SetOnStage(false);
        if (dispose) child.Dispose();
        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        // Going backwards keeps the remaining indices valid as entries are removed.
        for (int i = _children.Count - 1; i >= 0; i--) RemoveChildAt(i, dispose);
    }

    public void SetChildIndex(UiObject child, int index)
    {
        int old = _children.IndexOf(child);
        if (old < 0) throw new ArgumentException("Not a child of this component.", nameof(child));
        // The index is the final position, counted after the child is taken out: with A, B, C,
        // moving A to 5 clamps to 2 and gives B, C, A.
        index = System.Math.Clamp(index, 0, _children.Count - 1);
        if (old == index) return;
        _children.RemoveAt(old);
        _children.Insert(index, child);
    }

    public UiObject GetChildAt(int index)
    {
        if (index < 0 || index >= _children.Count) throw new ArgumentOutOfRangeException(nameof(index), "Invalid child index");
        return _children[index];
    }

    /// <summary>The first child with that name, or null.</summary>
    public UiObject? GetChild(string name)
    {
        foreach (var c in _children)
            if (c.name == name) return c;
        return null;
    }

    public int GetChildIndex(UiObject child) => _children.IndexOf(child);

    public bool IsAncestorOf(UiObject? obj)
    {
        for (var p = obj?.parent; p != null; p = p.parent)
            if (p == this) return true;
        return false;
    }

    /// <summary>
    /// Builds the component's children from its package description. Classes registered for an
    /// item override this, call the base first and then look up their children.
    /// </summary>
    public virtual void ConstructFromXML(ComponentData xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        if (xml.HasSize) SetSize(xml.Width, xml.Height);
        opaque = xml.Opaque;
        clipChildren = xml.ClipChildren;
        var groups = new List<(UiObject obj, string group)>();
        foreach (var childData in xml.Children)
        {
            var child = UIObjectFactory.NewObject(childData, xml.Package);
            if (child == null) continue;
            // Applied after the factory has built the child, so the entry's values, such as a
            // button's title, override those from the item.
            child.SetupFromData(childData);
            AddChild(child);
            if (childData.Group is { Length: > 0 } g) groups.Add((child, g));
        }
        // Groups are resolved once all children exist, because an entry may name a group that
        // comes later in the list. A name that matches no UiGroup sets null.
        foreach (var (obj, groupName) in groups)
            obj.group = GetChild(groupName) as UiGroup;
    }

    public override void Dispose()
    {
        if (isDisposed) return;
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Dispose();
        base.Dispose();
    }

    internal override UiObject? HitTest(Vector2 local)
    {
        if (!touchable || !internalVisible) return null;
        bool inside = local.X >= 0 && local.Y >= 0 && local.X < width && local.Y < height;
        // Without clipping, children that stick out of the rectangle can still be hit.
        if (clipChildren && !inside) return null;
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            // The inverse takes the point from this component's space into the child's: for a
            // child merely shifted by (10, 5), (12, 9) becomes (2, 4). A matrix without an
            // inverse, such as one with zero scale, makes the child untouchable.
            if (!Matrix3x2.Invert(c.LocalMatrix, out var inv)) continue;
            var hit = c.HitTest(Vector2.Transform(local, inv));
            if (hit != null) return hit;
        }
        // Returning null lets the touch fall through to whatever lies beneath.
        return opaque && inside ? this : null;
    }

    internal override void Draw(UiDrawContext context, in Matrix3x2 world, float alpha)
    {
        DrawSelf(context, world, alpha);
        // Pushed after DrawSelf, so the clip limits the children but not the component's own
        // drawing; the same flag must hold until PopClip to keep the two balanced.
        if (clipChildren) context.List.PushClip(UiDrawContext.Bounds(world, width, height));
        for (int i = 0; i < _children.Count; i++) context.DrawObject(_children[i], world, alpha);
        if (clipChildren) context.List.PopClip();
    }

    /// <summary>What the component draws beneath its children; nothing unless a subclass draws.</summary>
    internal virtual void DrawSelf(UiDrawContext context, in Matrix3x2 world, float alpha) { }
}
