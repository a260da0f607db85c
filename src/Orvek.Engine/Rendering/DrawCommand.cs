using System.Numerics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// One entry of a <see cref="DrawList"/>. <see cref="Transform"/> maps the command's local
/// space (0..Width, 0..Height, y downward) to screen pixels; apply it as v' = v × Transform.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Matrix3x2 Transform;
    public float Width;
    public float Height;
    public DrawColor Color;
    public BlendMode Blend;

    /// <summary>Quad: null draws a solid quad in <see cref="Color"/>.</summary>
    public ITexture? Texture;

    /// <summary>Quad: normalised source rectangle inside <see cref="Texture"/> (u0, v0, u1, v1), top-down.</summary>
    public Vector4 Uv;

    /// <summary>Text: the string and the range of it on this line.</summary>
    public string? Text;
    public int TextStart;
    public int TextLength;
    public float FontSize;
    public bool Bold;

    /// <summary>PushClip: the clip in screen pixels, already intersected with the enclosing clip.</summary>
    public ClipRect Clip;

    /// <summary>SceneObject: the engine object to draw.</summary>
    public object? Target;

    public readonly ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(TextStart, TextLength);
}
