namespace Orvek.Engine.Rendering;

/// <summary>Points in a camera's drawing where draw lists run.</summary>
public enum CameraStage
{
    /// <summary>After the camera's scene renderers, before any image effect.</summary>
    AfterOpaque = 0,
}
