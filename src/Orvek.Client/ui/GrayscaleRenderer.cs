/*
 * Draws the source into the destination through the gray shader's sheet, setting the blend first
 * because the blit uses it.
 */
using Orvek.Client.Ui;
using Orvek.Engine.Rendering;

public sealed class GrayscaleRenderer : ScreenEffectRenderer<GrayScale>
{
    public override void Render(ScreenEffectContext context)
    {
        var sheet = context.propertySheets.Get(ScreenEffectShaders.Gray.name);
        sheet.SetFloat("_Blend", settings.blend.value);
        context.command.BlitFullscreenTriangle(context.source, context.destination, sheet, 0);
    }
}
