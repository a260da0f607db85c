namespace Orvek.Engine.Rendering;

/// <summary>What a camera wipes before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Treated as <see cref="SolidColor"/>: the desktop backend draws no sky.</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Clears the depth buffer only, so this camera's drawing lies over what earlier cameras left.</summary>
    Depth = 3,
    Nothing = 4,
}
