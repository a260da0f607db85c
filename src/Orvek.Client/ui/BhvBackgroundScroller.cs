using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

/// <summary>Moves its object along the world's forward axis in a loop of <see cref="TileSizeZ"/>, for scrolling backgrounds.</summary>
public class BhvBackgroundScroller : Component
{
    public float ScrollSpeed;

    public float TileSizeZ;

    private Vector3 _startPosition;

    protected override void OnStart() => _startPosition = Transform!.Position;

    protected override void OnFrame()
    {
        // Without a positive loop length there is no loop; moving would only produce NaN.
        if (!(TileSizeZ > 0))
        {
            return;
        }

        var t = Time.TimeSinceStartAsDouble * ScrollSpeed;
        var d = t - Math.Floor(t / TileSizeZ) * TileSizeZ;
        d = Math.Clamp(d, 0, TileSizeZ);
        Transform!.Position = _startPosition + new Vector3(0, 0, 1) * (float)d;
    }
}
