namespace Orvek.Engine.Rendering;

/// <summary>What a screen-effect renderer draws with: the command list, the pictures and the sheets.</summary>
public sealed class ScreenEffectContext
{
    internal ScreenEffectContext()
    {
    }

    public ScreenEffectCommands command { get; } = new();

    public ScreenEffectSheets propertySheets { get; } = new();

    public ScreenEffectTarget source => ScreenEffectTarget.CameraPicture;

    public ScreenEffectTarget destination => ScreenEffectTarget.CameraPicture;

    /// <summary>The camera whose picture the effects draw over.</summary>
    public Camera? camera { get; internal set; }

    public int width => camera?.pixelWidth ?? 0;

    public int height => camera?.pixelHeight ?? 0;
}
