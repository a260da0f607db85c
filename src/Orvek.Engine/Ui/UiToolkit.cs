using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>
/// What the toolkit keeps for one engine: its stage and root, its packages, the classes made for
/// items and loaders, the overlay's frame and the settings. The toolkit's static entry points read
/// the current engine's; an engine's toolkit starts fresh with it.
/// </summary>
internal sealed class UiToolkit
{
    private static readonly EngineLocal<UiToolkit> PerEngine = new(static _ => new UiToolkit());

    public static UiToolkit Current => PerEngine.Current;

    public Stage? Stage;

    public UiRoot? Root;

    public bool StageUpdate = true;

    public readonly Dictionary<string, UIPackage> PackagesById = new(StringComparer.Ordinal);

    public readonly Dictionary<string, UIPackage> PackagesByName = new(StringComparer.Ordinal);

    public LoadResource? BuiltinLoader;

    public readonly Dictionary<string, Func<UiComponent>> ItemExtensions = new(StringComparer.Ordinal);

    public Func<UiContentLoader>? LoaderCreator;

    public readonly OverlayGui.Frame Overlay = new();

    public ITextMeasurer TextMeasurer = FixedAdvanceTextMeasurer.Instance;

    public float DefaultFontSize = 24f;
}
