namespace Orvek.Engine.Rendering;

/// <summary>A set of screen-effect settings, at most one per effect kind, that a volume renders with.</summary>
public sealed class ScreenEffectProfile
{
    public List<ScreenEffectSettings> settings { get; } = new();

    public string name { get; set; } = string.Empty;

    /// <summary>Destroyed profiles are skipped by the stack.</summary>
    public bool isDestroyed { get; private set; }

    /// <summary>Adds a new settings object of <paramref name="type"/> with its enabled flag overridden on.</summary>
    public ScreenEffectSettings AddSettings(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ScreenEffectSettings).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a screen-effect settings class.", nameof(type));
        }

        var s = (ScreenEffectSettings)Activator.CreateInstance(type)!;
        s.enabled.Override(true);
        return AddSettings(s);
    }

    public T AddSettings<T>()
        where T : ScreenEffectSettings => (T)AddSettings(typeof(T));

    public ScreenEffectSettings AddSettings(ScreenEffectSettings effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (HasSettings(effect.GetType()))
        {
            throw new InvalidOperationException($"The profile already holds {effect.GetType().Name}.");
        }

        settings.Add(effect);
        return effect;
    }

    public bool HasSettings(Type type) => settings.Exists(s => s.GetType() == type);

    public T? GetSetting<T>()
        where T : ScreenEffectSettings => settings.Find(s => s is T) as T;

    public bool TryGetSettings<T>(out T? outSetting)
        where T : ScreenEffectSettings
    {
        outSetting = GetSetting<T>();
        return outSetting is not null;
    }

    public void RemoveSettings(Type type) => settings.RemoveAll(s => s.GetType() == type);

    /// <summary>A copy holding a copy of each settings object; changes to either leave the other alone.</summary>
    public ScreenEffectProfile Clone()
    {
        var copy = new ScreenEffectProfile { name = name };
        foreach (var s in settings)
        {
            copy.settings.Add(s.Clone());
        }

        return copy;
    }

    public void Destroy() => isDestroyed = true;
}
