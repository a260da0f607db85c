using Orvek.Client.Ui;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

/// <summary>
/// Eases the orb's surface, accent and base colours toward their targets in the shared material,
/// and puts the colours the material had at creation back on destruction.
/// </summary>
public class OrbColor : Component
{
    public float AnimationSpeed = 2f;

    public Color SurfaceColor = Color.white;

    public Color AccentColor = Color.white;

    public Color BaseColor = Color.white;

    private Color startSurfaceColor;
    private Color startAccentColor;
    private Color startBaseColor;
    private Material? material;

    /// <summary>A scene-editor tool; the running application has no editor, so it only warns.</summary>
    public void GetFromMaterial() => EngineLog.Warning("GetFromMaterial() should be used only in edit mode. Nothing will happen.");

    /// <summary>A scene-editor tool; the running application has no editor, so it only warns.</summary>
    public void ApplyToMaterial() => EngineLog.Warning("ApplyToMaterial() should be used only in edit mode. Nothing will happen.");

    protected override void OnCreate()
    {
        material = OrbMaterial.FindOrReport(this);
        if (material is null)
        {
            return;
        }

        startSurfaceColor = material.GetColor(OrbVariable.SURFACE_COLOR);
        startAccentColor = material.GetColor(OrbVariable.ACCENT_COLOR);
        startBaseColor = material.GetColor(OrbVariable.BASE_COLOR);
    }

    protected override void OnFrame()
    {
        if (material is null)
        {
            OrbMaterial.ReportMissing(this);
            return;
        }

        var t = Mathf.Clamp01(Time.DeltaTime * AnimationSpeed);
        SetColors(
            Color.Lerp(material.GetColor(OrbVariable.SURFACE_COLOR), SurfaceColor, t),
            Color.Lerp(material.GetColor(OrbVariable.ACCENT_COLOR), AccentColor, t),
            Color.Lerp(material.GetColor(OrbVariable.BASE_COLOR), BaseColor, t));
    }

    protected override void OnDestroy()
    {
        if (material is not null)
        {
            SetColors(startSurfaceColor, startAccentColor, startBaseColor);
        }
    }

    private void SetColors(Color surface, Color accent, Color baseColor)
    {
        material!.SetColor(OrbVariable.SURFACE_COLOR, surface);
        material.SetColor(OrbVariable.ACCENT_COLOR, accent);
        material.SetColor(OrbVariable.BASE_COLOR, baseColor);
    }
}
