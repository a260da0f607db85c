/*
 * Copies the shake's current time into the shader's sheet, then blits source to destination with
 * it, so the order matters.
 */
using Orvek.Client.Ui;
using Orvek.Engine.Rendering;

public sealed class BoomShakeRenderer : ScreenEffectRenderer<BoomShake>
{
    public override void Render(ScreenEffectContext context)
    {
        var sheet = context.propertySheets.Get(ScreenEffectShaders.Shake.name);
        sheet.SetFloat("_StepTime", settings.time.value);
        context.command.BlitFullscreenTriangle(context.source, context.destination, sheet, 0);
    }
}
