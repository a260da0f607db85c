/*
 * Draws the glare by copying the effect's current settings into the shader's property sheet, then
 * blitting source to destination through it.
 */
using Orvek.Client.Ui;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

public sealed class ScreenGlareRenderer : ScreenEffectRenderer<ScreenGlare>
{
    public override void Render(ScreenEffectContext context)
    {
        var s = settings;
        // Reading the name through the Glare field also makes its class's static initializer run,
        // which registers the shader.
        var sheet = context.propertySheets.Get(ScreenEffectShaders.Glare.name);
        sheet.SetColor("_Color", s.color.value);
        sheet.SetVector("_Center", new Vector4(s.centor.value.x, s.centor.value.y, 0f, 0f));
        sheet.SetFloat("_MinRange", s.minRange.value);
        sheet.SetFloat("_SlopRange", s.slopRange.value);
        sheet.SetFloat("_Power", s.power.value);
        sheet.SetTexture("_NoiseTex", s.noise.value);
        context.command.BlitFullscreenTriangle(context.source, context.destination, sheet, 0);
    }
}
