using Orvek.Engine.Core;

/// <summary>Switches the object's colour sets on one after another, one every <see cref="Delay"/> seconds of game time.</summary>
public class SampleOrbAnimator : Component
{
    public float Delay = 5f;

    private OrbColor[] orbColors = Array.Empty<OrbColor>();
    private float startTime;
    private int currentIndex;

    protected override void OnCreate()
    {
        orbColors = GetComponents<OrbColor>().ToArray();
        currentIndex = orbColors.Length - 1;
    }

    protected override void OnFrame()
    {
        // With no colour set there is nothing to cycle.
        if (orbColors.Length == 0 || !(Time.TimeSinceStart > startTime + Delay))
        {
            return;
        }

        startTime = Time.TimeSinceStart;
        orbColors[currentIndex].Enabled = false;
        currentIndex = (currentIndex + 1) % orbColors.Length;
        orbColors[currentIndex].Enabled = true;
    }
}
