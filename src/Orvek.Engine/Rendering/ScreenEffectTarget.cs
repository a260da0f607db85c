namespace Orvek.Engine.Rendering;

/// <summary>Pictures a screen-effect pass reads or writes: the camera picture as the effects before it left it.</summary>
public enum ScreenEffectTarget
{
    CameraPicture = 0,
}
