namespace Orvek.Engine.Rendering;

/// <summary>What a camera wipes before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Treated as <see cref="SolidColor"/>: the desktop backend draws no sky.</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Clears nothing on the desktop backend, which has no depth buffer: it draws far to near instead.</summary>
    Depth = 3,
    Nothing = 4,
}
