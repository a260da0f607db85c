namespace OrvekTS;

public class Behaviour
{
    /// <summary>The frame-callback forwarder for one of the three exact list names; null otherwise.</summary>
    public static IStaticBehaviour? GetStaticInstance(string? actionName) =>
        actionName is "Update" or "LateUpdate" or "FixedUpdate" ? UpdateAction.Instance : null;
}
