namespace Orvek.Engine.Rendering;

/// <summary>A screen-effect renderer for one settings class.</summary>
public abstract class ScreenEffectRenderer<T> : ScreenEffectRenderer
    where T : ScreenEffectSettings
{
    /// <summary>The settings of the frame being drawn: the defaults with every overridden value of the volumes laid over them.</summary>
    public T settings { get; private set; } = null!;

    internal override void Bind(ScreenEffectSettings s) => settings = (T)s;
}
