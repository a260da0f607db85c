namespace Orvek.Engine.Animation;

/// <summary>A point on a clip's timeline that calls a parameterless method by name on the animated object.</summary>
public sealed class ClipEvent(float time, string functionName)
{
    /// <summary>Seconds from the clip's start.</summary>
    public float time { get; } = time;

    public string functionName { get; } = functionName;
}
