/*
 * Adds one quad per draw, sized by the object and not by the texture. Texture and blend mode live
 * in the display object's graphics, so disposing those also drops the texture; the colour is kept
 * here.
 */
using System.Numerics;
using Color = Orvek.Engine.Mathematics.Color;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>A texture stretched over the object's rectangle; without a texture, a solid rectangle.</summary>
public class UiImage : UiObject
{
    private static readonly Vector4 FullUv = new(0, 0, 1, 1);

    public UiTexture? texture
    {
        get => displayObject.graphics.texture;
        set
        {
            displayObject.graphics.texture = value;
            // Only a 0×0 image adopts the texture's size: a 64×32 texture makes it 64×32, while
            // 100×0 stays, as does the size after a later swap.
            if (value != null && width == 0 && height == 0) SetSize(value.width, value.height);
        }
    }

    public Color color { get; set; } = Color.white;

    public BlendMode blendMode
    {
        get => displayObject.graphics.blendMode;
        set => displayObject.graphics.blendMode = value;
    }

    internal override void Draw(UiDrawContext context, in Matrix3x2 world, float alpha)
    {
        var tex = displayObject.graphics.texture;
        context.List.AddQuad(world, width, height, tex?.nativeTexture, tex?.uvRect ?? FullUv,
            DrawColor.From(color, alpha), displayObject.graphics.blendMode);
    }

    internal override void SetupFromData(ChildData data)
    {
        base.SetupFromData(data);
        // Without a colour in the data, the current one stays.
        if (data.Color is { } c) color = c;
    }
}
