/*
 * Records drawing commands into a growing array, each Add or clip method claiming a slot through
 * Next and filling in the fields its kind uses. A separate stack tracks nested clips, so each push
 * is recorded already narrowed and each pop carries the clip to return to. Clear starts the next
 * recording, keeping the array at its grown size.
 */
using System.Numerics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// Commands in painting order, rebuilt every frame into the same buffer so that a steady frame
/// allocates nothing. The backend replays <see cref="Commands"/>.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items;
    private int _count;
    private readonly ClipRect[] _clipStack = new ClipRect[64];
    private int _clipDepth;

    /// <summary>
    /// At least 4 slots, since growth by doubling could never leave a length of zero.
    /// </summary>
    public DrawList(int capacity = 256) => _items = new DrawCommand[System.Math.Max(4, capacity)];

    public int Count => _count;

    /// <summary>
    /// The span covers the array as it is now; take it after recording, because a later add may
    /// move the commands to a larger array.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Commands => new(_items, 0, _count);

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            // The unsigned cast turns a negative index into a huge one, so one comparison covers
            // both ends.
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public void Clear()
    {
        // Drop references so released textures and strings are not kept alive by the buffer.
        Array.Clear(_items, 0, _count);
        _count = 0;
        // Pushes left without a pop do not carry over into the next recording.
        _clipDepth = 0;
    }

    public void AddQuad(in Matrix3x2 transform, float width, float height, ITexture? texture, Vector4 uv,
        DrawColor color, BlendMode blend)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.Quad;
        c.Transform = transform;
        c.Width = width;
        c.Height = height;
        c.Texture = texture;
        c.Uv = uv;
        c.Color = color;
        c.Blend = blend;
    }

    public void AddText(in Matrix3x2 transform, string text, int start, int length, float fontSize, bool bold,
        DrawColor color, float width, float height)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.Text;
        c.Transform = transform;
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.FontSize = fontSize;
        c.Bold = bold;
        c.Color = color;
        c.Width = width;
        c.Height = height;
    }

    public void AddSceneObject(in Matrix3x2 transform, object target, float alpha)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.SceneObject;
        c.Transform = transform;
        c.Target = target;
        c.Color = DrawColor.White.WithAlpha(alpha);
    }

    /// <summary>Starts clipping to <paramref name="clip"/> intersected with the clip already in force.</summary>
    public void PushClip(ClipRect clip)
    {
        // Each stored clip already includes its ancestors, so intersecting with the top entry is
        // enough.
        if (_clipDepth > 0) clip = _clipStack[_clipDepth - 1].Intersect(clip);
        if (_clipDepth == _clipStack.Length) throw new InvalidOperationException("Clip rectangles nest too deeply.");
        _clipStack[_clipDepth++] = clip;
        ref var c = ref Next();
        c.Kind = DrawCommandKind.PushClip;
        c.Clip = clip;
    }

    public void PopClip()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("PopClip without PushClip.");
        _clipDepth--;
        ref var c = ref Next();
        c.Kind = DrawCommandKind.PopClip;
        // Holds the enclosing clip, or a zero rectangle when the outermost clip ends.
        c.Clip = _clipDepth > 0 ? _clipStack[_clipDepth - 1] : default;
    }

    private ref DrawCommand Next()
    {
        // Resizing replaces the array, so a reference returned earlier would point into the old
        // one; callers fill their slot before asking for another.
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[_count++];
        c = default;
        return ref c;
    }
}
