namespace Orvek.Engine.Rendering;

public enum DrawCommandKind : byte
{
    /// <summary>A textured (or, without a texture, solid) quad.</summary>
    Quad,

    /// <summary>One line of text; its origin is the top-left of the line box.</summary>
    Text,

    /// <summary>Restricts later commands to <see cref="DrawCommand.Clip"/> until the matching pop.</summary>
    PushClip,

    PopClip,

    /// <summary>Draws the renderers of <see cref="DrawCommand.Target"/> in UI order with the given transform.</summary>
    SceneObject,
}
