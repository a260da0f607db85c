namespace Orvek.Engine.Ui;

/// <summary>Key codes the toolkit reads; the stage's input adapter maps the engine's keys onto them.</summary>
public static class UiKeys
{
    public const int Backspace = 8;
    public const int Tab = 9;
    public const int Return = 13;
    public const int Escape = 27;
    public const int Delete = 127;
    public const int Up = 273;
    public const int Down = 274;
    public const int Right = 275;
    public const int Left = 276;
    public const int Home = 278;
    public const int End = 279;
}
