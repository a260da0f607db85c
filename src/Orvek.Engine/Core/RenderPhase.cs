namespace Orvek.Engine.Core;

/// <summary>Render stages run by phase in this order, then in order of registration.</summary>
public enum RenderPhase
{
    RenderTextureCameras = 0,
    ScreenCameras = 1,
    ScreenEffects = 2,
    Ui = 3,
    Overlay = 4,
}
