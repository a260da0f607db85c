namespace Orvek.Engine.Rendering;

/// <summary>
/// A drawing device that can draw the scene through a camera. The loop's camera phases hand it
/// each camera in turn (render-texture cameras, then screen cameras, each by depth) with what that
/// camera sees, already split into its queues and in drawing order.
/// </summary>
public interface ISceneRenderer
{
    void DrawCamera(Camera camera, CameraView view);
}
