using System.Reflection;

namespace Orvek.Engine.Core;

/// <summary>Application-level state of one engine instance; <see cref="Application"/> reads the current one.</summary>
public sealed class ApplicationState
{
    private readonly List<Func<bool>> quitFilters = new();
    private readonly DeviceIdentity deviceIdentity;
    private string[] commandLineArgs;

    internal ApplicationState(EngineOptions options)
    {
        Platform = options.Platform;
        IsDevelopmentBuild = options.DevelopmentBuild;
        commandLineArgs = options.CommandLineArgs?.ToArray() ?? Environment.GetCommandLineArgs();
        Version = options.Version ?? DefaultVersion();
        ConfigFolder = options.ConfigFolder ?? DataFolders.DefaultConfigFolder();
        PersistentDataPath = options.PersistentDataFolder ?? DataFolders.DefaultPersistentFolder();
        TemporaryDataPath = options.TemporaryDataFolder ?? DataFolders.DefaultTemporaryFolder();
        BuiltinContentPath = options.BuiltinContentFolder ?? Path.Combine(AppContext.BaseDirectory, "content");
        deviceIdentity = new DeviceIdentity(options.MachineIdPath ?? DeviceIdentity.DefaultMachineIdPath, Path.Combine(ConfigFolder, "device-key"));
    }

    public event Action? Quitting;

    public PlatformKind Platform { get; set; }

    /// <summary>Whether this run is a development build; fixed when the engine is made.</summary>
    public bool IsDevelopmentBuild { get; }

    public string[] CommandLineArgs
    {
        get => (string[])commandLineArgs.Clone();
        set => commandLineArgs = (string[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    public string Version { get; set; }

    /// <summary>Whether the game asked to keep running unfocused; the desktop host always does.</summary>
    public bool RunInBackground { get; set; } = true;

    public string ConfigFolder { get; }

    public string PersistentDataPath { get; }

    public string TemporaryDataPath { get; }

    public string BuiltinContentPath { get; }

    public string DeviceId => deviceIdentity.Value;

    public bool IsEditor => Platform is PlatformKind.WindowsEditor or PlatformKind.MacEditor;

    /// <summary>A quit was asked for and will be tried at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The quit went through: the host loop stops after this frame.</summary>
    public bool QuitNow { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The window's close button: the same request as <see cref="Quit"/>, through the same filters.</summary>
    public void RequestQuitFromWindow() => QuitRequested = true;

    /// <summary>Adds a filter asked before quitting; any filter returning false refuses that quit.</summary>
    public void AddQuitFilter(Func<bool> filter) => quitFilters.Add(filter ?? throw new ArgumentNullException(nameof(filter)));

    public void RemoveQuitFilter(Func<bool> filter)
    {
        var index = quitFilters.LastIndexOf(filter);
        if (index >= 0)
        {
            quitFilters.RemoveAt(index);
        }
    }

    /// <summary>
    /// Runs at the end of a frame: asks the filters, and when all agree, quits: the components'
    /// quit callbacks, the <see cref="Quitting"/> event, the destroy of every object, then the
    /// preferences are saved.
    /// </summary>
    internal void CarryOutQuit(SceneRegistry scene, PreferenceStore? preferences)
    {
        if (!QuitRequested || QuitNow)
        {
            return;
        }

        QuitRequested = false;
        foreach (var filter in quitFilters.ToArray())
        {
            bool allowed;
            try
            {
                allowed = filter();
            }
            catch (Exception e)
            {
                // A broken filter must not trap the user in the application.
                EngineLog.Exception(e);
                allowed = true;
            }

            if (!allowed)
            {
                return;
            }
        }

        foreach (var component in scene.CollectLiveComponents())
        {
            Invoke.Safely(component, static c => c.CallApplicationQuit());
        }

        Invoke.Each(Quitting);

        QuitNow = true;

        // Shutting down ends every object, so destroy callbacks that put things back still run.
        scene.DestroyAll();
        try
        {
            preferences?.Save();
        }
        catch (Exception e)
        {
            // The quit goes on whatever the store does; the previous file stays as it was.
            EngineLog.Error("Preferences could not be saved: " + e.Message);
        }
    }

    private static string DefaultVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
