/*
 * Advances five scroll offsets each frame and writes them to the orb's shared material. OnCreate
 * finds that material once and seeds the offsets at random; OnFrame then moves and publishes them.
 * The running offsets live in this component and the material is only written, so another animator
 * on the same material overwrites these values instead of adding to them.
 */
using Orvek.Client.Ui;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

/// <summary>Scrolls the orb's smoke, particle and surface layers through the shared material's offsets.</summary>
public class OrbAnimator : Component
{
    public float Multiplier = 1f;

    public Vector2 Smoke1Speed = new(0.05f, 0.1f);

    public Vector2 Smoke2Speed = new(0.1f, 0.1f);

    public Vector2 Particles1Speed = new(0.2f, 0.1f);

    public Vector2 Particles2Speed = new(0.15f, 0.05f);

    public float SurfaceSpeed = 0.1f;

    private Material? material;
    private Vector2 smoke1Offset;
    private Vector2 smoke2Offset;
    private Vector2 particles1Offset;
    private Vector2 particles2Offset;
    private float surfaceOffset;

    protected override void OnCreate()
    {
        if (GetComponent<MeshRenderer>() is null)
        {
            // The material lookup below goes through the mesh renderer, so one has to exist first.
            SceneObject!.AddComponent<MeshRenderer>();
        }

        material = OrbMaterial.FindOrReport(this);
        if (material is null)
        {
            return;
        }

        // Random starts keep orbs that share a look from scrolling in step.
        smoke1Offset = Diagonal(Random.Shared.NextSingle());
        smoke2Offset = Diagonal(Random.Shared.NextSingle());
        particles1Offset = Diagonal(Random.Shared.NextSingle());
        particles2Offset = Diagonal(Random.Shared.NextSingle());
        surfaceOffset = Random.Shared.NextSingle();
    }

    protected override void OnFrame()
    {
        // The lookup happens only in OnCreate, so a material assigned later is not picked up and
        // the error repeats each frame.
        if (material is null)
        {
            OrbMaterial.ReportMissing(this);
            return;
        }

        // With Multiplier 1 and a 0.02 second frame, step is 0.02 and smoke 1 moves by (0.001,
        // 0.002); a negative Multiplier scrolls backwards.
        var step = Multiplier * Time.DeltaTime;
        smoke1Offset += Smoke1Speed * step;
        smoke2Offset += Smoke2Speed * step;
        particles1Offset += Particles1Speed * step;
        particles2Offset += Particles2Speed * step;
        surfaceOffset += step * SurfaceSpeed;

        material.SetFloat("_Smoke1OffsetX", smoke1Offset.x);
        material.SetFloat("_Smoke1OffsetY", smoke1Offset.y);
        material.SetFloat("_Smoke2OffsetX", smoke2Offset.x);
        material.SetFloat("_Smoke2OffsetY", smoke2Offset.y);
        material.SetFloat("_Particles1OffsetX", particles1Offset.x);
        material.SetFloat("_Particles1OffsetY", particles1Offset.y);
        material.SetFloat("_Particles2OffsetX", particles2Offset.x);
        material.SetFloat("_Particles2OffsetY", particles2Offset.y);
        material.SetFloat("_SurfaceOffsetX", surfaceOffset);
    }

    private static Vector2 Diagonal(float r) => new(r, r);
}
