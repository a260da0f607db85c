namespace Orvek.Engine.Core;

/// <summary>Waits a number of unscaled real seconds, whatever the time scale. Shareable.</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
