/*
 * Keeps an ordered child list and each child's parent link in step. Additions go through
 * AddChildAt, which detaches the child from its former parent; removals, including a child's own
 * RemoveFromParent, end in RemoveChildAt. Dispose takes the children down before the component
 * itself.
 */
namespace Orvek.Engine.Ui;

/// <summary>A toolkit object with ordered, named children.</summary>
public class GComponent : GObject
{
    private readonly List<GObject> _children = new();

    public int numChildren => _children.Count;

    public GObject AddChild(GObject child) => AddChildAt(child, _children.Count);

    public GObject AddChildAt(GObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this) throw new ArgumentException("A component cannot contain itself.");
        if (child.parent == this)
        {
            // A child already here is only moved; the index is clamped, not rejected, so AddChild
            // puts it last.
            SetChildIndex(child, index);
            return child;
        }
        // Checked before detaching, so a bad index leaves the child with its old parent.
        if (index < 0 || index > _children.Count) throw new ArgumentOutOfRangeException(nameof(index), "Invalid child index");
        child.RemoveFromParent();
        _children.Insert(index, child);
        child.parent = this;
        return child;
    }

    public GObject? RemoveChild(GObject child)
    {
        int i = _children.IndexOf(child);
        return i < 0 ? null : RemoveChildAt(i);
    }

    public GObject RemoveChildAt(int index)
    {
        if (index < 0 || index >= _children.Count) throw new ArgumentOutOfRangeException(nameof(index), "Invalid child index");
        var child = _children[index];
        _children.RemoveAt(index);
        child.parent = null;
        return child;
    }

    public void SetChildIndex(GObject child, int index)
    {
        int old = _children.IndexOf(child);
        if (old < 0) throw new ArgumentException("Not a child of this component.");
        // The index is the final position: in [A, B, C], moving A to 2 gives [B, C, A].
        index = System.Math.Clamp(index, 0, _children.Count - 1);
        if (old == index) return;
        _children.RemoveAt(old);
        _children.Insert(index, child);
    }

    public GObject GetChildAt(int index) => _children[index];

    /// <summary>
    /// Searches direct children only; the first in order wins when names repeat.
    /// </summary>
    public GObject? GetChild(string name)
    {
        foreach (var c in _children) if (c.name == name) return c;
        return null;
    }

    public int GetChildIndex(GObject child) => _children.IndexOf(child);

    public override void Dispose()
    {
        if (isDisposed) return;
        // Each child's Dispose removes it from this list, so walking backwards keeps the remaining
        // indices valid.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Dispose();
        base.Dispose();
    }
}
