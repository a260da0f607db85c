namespace Orvek.Engine.Ui;

/// <summary>Where text sits inside its rectangle.</summary>
public enum OverlayAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
