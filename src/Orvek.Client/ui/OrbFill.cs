using Orvek.Client.Ui;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

/// <summary>
/// Eases an orb's "_Fill" toward <see cref="Fill"/>. The shown level lives in the shared material,
/// so every orb on that material moves the same value; the level the material had at creation is
/// put back on destruction.
/// </summary>
public class OrbFill : Component
{
    public float AnimationSpeed = 5f;

    /// <summary>The target level, not clamped: any value is eased toward as it is.</summary>
    public float Fill = 1f;

    private float startFill;

    private Material? material;

    protected override void OnCreate()
    {
        material = OrbMaterial.FindOrReport(this);
        if (material is null)
        {
            return;
        }

        startFill = material.GetFloat(OrbVariable.FILL);
    }

    protected override void OnFrame()
    {
        if (material is null)
        {
            OrbMaterial.ReportMissing(this);
            return;
        }

        var shown = material.GetFloat(OrbVariable.FILL);
        var t = Mathf.Clamp01(Time.DeltaTime * AnimationSpeed);
        material.SetFloat(OrbVariable.FILL, shown + (Fill - shown) * t);
    }

    protected override void OnDestroy() => material?.SetFloat(OrbVariable.FILL, startFill);
}
