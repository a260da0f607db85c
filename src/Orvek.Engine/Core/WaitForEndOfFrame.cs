namespace Orvek.Engine.Core;

/// <summary>Resumes after the current frame has rendered (or the next one, when yielded that late).</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the wait carries no state.</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}
