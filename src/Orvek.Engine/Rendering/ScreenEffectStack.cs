/*
 * Turns the effect settings of the enabled volumes into one list of full-screen blits per frame.
 * Volumes and layers add and remove themselves, and the stage set up in the constructor calls
 * Render. Render picks a camera, resets each Kind to its defaults, overlays the volumes in
 * priority order, then lets the renderers record into the shared context and passes the blits on.
 * A Kind lives as long as the stack and its effective settings are rewritten in place, so the
 * reset must come before the first overlay.
 */
using Orvek.Engine.Core;

namespace Orvek.Engine.Rendering;

/// <summary>
/// One engine's screen effects. In the screen-effects phase, after the screen cameras, it lays
/// the overridden values of every enabled volume over each effect's defaults (later volumes, or
/// higher priorities, win), lets the renderer of each enabled effect record its draws, and hands
/// the list to the device. Screen cameras share the screen, so the effects run once over the
/// screen picture when any screen camera carries an enabled layer.
/// </summary>
public sealed class ScreenEffectStack
{
    public const string StageName = "Screen effects";

    private static readonly EngineLocal<ScreenEffectStack> Stacks = new(static r => new ScreenEffectStack(r));

    private readonly List<ScreenEffectVolume> volumes = new();
    private readonly List<ScreenEffectLayer> layers = new();
    private readonly List<ScreenEffectVolume> ordered = new();
    /// <summary>
    /// In the order their settings were first met, which is also the order the effects draw in; a
    /// later change of priorities does not reorder them.
    /// </summary>
    private readonly List<Kind> kinds = new();
    private readonly ScreenEffectContext context = new();

    private ScreenEffectStack(EngineRuntime runtime)
    {
        runtime.Loop.AddRenderStage(StageName, RenderPhase.ScreenEffects, Render);
    }

    public static ScreenEffectStack Current => Of(EngineRuntime.Current)!;

    /// <summary>What the last frame recorded, for inspection.</summary>
    public IReadOnlyList<ScreenEffectBlit> LastFrame => context.command.Blits;

    internal static ScreenEffectStack? Of(EngineRuntime? runtime) =>
        runtime is null ? null : Stacks.For(runtime);

    internal void Add(ScreenEffectVolume volume)
    {
        // A second add keeps the volume's first place, which matters because list order settles
        // equal priorities.
        if (!volumes.Contains(volume)) volumes.Add(volume);
    }

    internal void Remove(ScreenEffectVolume volume) => volumes.Remove(volume);

    internal void Add(ScreenEffectLayer layer)
    {
        if (!layers.Contains(layer)) layers.Add(layer);
    }

    internal void Remove(ScreenEffectLayer layer) => layers.Remove(layer);

    private void Render(IRenderer device)
    {
        // Cleared before the camera check, so LastFrame is empty on a frame without a picture to
        // work on.
        context.command.Clear();
        var camera = PictureCamera();
        if (camera is null)
        {
            return;
        }

        context.camera = camera;
        foreach (var kind in kinds)
        {
            kind.Reset();
        }

        foreach (var volume in ByPriority())
        {
            if (volume.RenderedProfile is not { isDestroyed: false } profile)
            {
                continue;
            }

            foreach (var s in profile.settings)
            {
                // Inactive settings are passed over before KindOf, so they neither create a kind
                // nor mark one as seen.
                if (s is { active: true } && KindOf(s.GetType()) is { } kind)
                {
                    kind.Overlay(s);
                }
            }
        }

        foreach (var kind in kinds)
        {
            if (!kind.Seen || !kind.Effective.enabled.value)
            {
                continue;
            }

            // Caught per effect, so one failing renderer does not stop those after it or the
            // hand-over below.
            try
            {
                kind.Renderer.Bind(kind.Effective);
                kind.Renderer.Render(context);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        if (context.command.Blits.Count > 0 && device is IScreenEffectPainter painter)
        {
            painter.ApplyScreenEffects(context.command.Blits);
        }
    }

    /// <summary>
    /// The volumes by rising priority; an insertion sort keeps equal priorities in their enabling
    /// order (the later one wins) and allocates nothing.
    /// </summary>
    private List<ScreenEffectVolume> ByPriority()
    {
        ordered.Clear();
        foreach (var v in volumes)
        {
            // Taken before the Add, so j starts at the last volume already sorted. Priorities A=1,
            // B=0, C=1 give [A], [B, A], [B, A, C]: the strict comparison leaves C behind A, so C
            // overlays last.
            var j = ordered.Count - 1;
            ordered.Add(v);
            while (j >= 0 && ordered[j].priority > v.priority)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }

            ordered[j + 1] = v;
        }

        return ordered;
    }

    private Camera? PictureCamera()
    {
        foreach (var layer in layers)
        {
            // Takes the first match in enabling order; a camera that draws into a texture does not
            // count.
            if (layer.IsActiveAndEnabled && layer.camera is { targetTexture: null, IsActiveAndEnabled: true } camera)
            {
                return camera;
            }
        }

        return null;
    }

    private Kind? KindOf(Type type)
    {
        foreach (var k in kinds)
        {
            // Exact type match: a derived settings class is a kind of its own and needs its own
            // attribute.
            if (k.Type == type) return k;
        }

        if (type.GetCustomAttributes(typeof(ScreenEffectAttribute), false) is not [ScreenEffectAttribute attribute])
        {
            EngineLog.Error($"{type.Name} is not registered as a screen effect; it is not drawn.");
            return null;
        }

        // May happen after this frame's reset loop, which is fine because a new kind starts out as
        // a copy of its defaults.
        var kind = new Kind(type, (ScreenEffectRenderer)Activator.CreateInstance(attribute.Renderer)!);
        kinds.Add(kind);
        return kind;
    }

    private sealed class Kind
    {
        private readonly ScreenEffectSettings defaults;

        public Kind(Type type, ScreenEffectRenderer renderer)
        {
            Type = type;
            Renderer = renderer;
            defaults = (ScreenEffectSettings)Activator.CreateInstance(type)!;
            // Whatever the settings class sets, an effect stays off until a volume overrides
            // enabled with true.
            defaults.enabled.value = false;
            // A clone has its own parameter objects, so overlays cannot write into the defaults.
            Effective = defaults.Clone();
        }

        public Type Type { get; }

        public ScreenEffectRenderer Renderer { get; }

        public ScreenEffectSettings Effective { get; }

        public bool Seen { get; private set; }

        public void Reset()
        {
            Seen = false;
            var fields = ScreenEffectSettings.ParameterFields(Type);
            foreach (var f in fields)
            {
                if (f.GetValue(Effective) is EffectParameter e && f.GetValue(defaults) is EffectParameter d)
                {
                    e.CopyValueFrom(d);
                }
            }
        }

        public void Overlay(ScreenEffectSettings s)
        {
            Seen = true;
            foreach (var f in ScreenEffectSettings.ParameterFields(Type))
            {
                // Parameters without the override flag leave the lower volume's value or the
                // default standing.
                if (f.GetValue(s) is EffectParameter { overrideState: true } p && f.GetValue(Effective) is EffectParameter e)
                {
                    e.CopyValueFrom(p);
                }
            }
        }
    }
}
