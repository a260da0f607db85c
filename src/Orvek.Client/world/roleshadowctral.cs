using Orvek.Engine.Core;

// The scripts know the class by this lower-case name.
#pragma warning disable CS8981
/// <summary>Kept for the scripts that still create it and hand it a plane; it draws nothing.</summary>
public class roleshadowctral : Component
{
    private SceneObject? mPlane;

    /// <summary>The plane last handed over; nothing reads it in the game.</summary>
    internal SceneObject? Plane => mPlane;

    public void SetPlane(SceneObject? plane)
    {
        EngineLog.Log("SetPlane");
        mPlane = plane;
    }
}
#pragma warning restore CS8981
