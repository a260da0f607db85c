using Orvek.Client.Assets;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using Orvek.Scripting;

namespace OrvekTS;

/// <summary>
/// The one access point for content by key: loads from the current package, keeps each loaded
/// handle under its key until it is released, and offers the typed loads the game uses.
/// Main thread only.
/// </summary>
public class AssetsPackageMgr
{
    [HostOnly]
    public const string DefaultPackageName = GamePackage.Name;

    [HostOnly]
    public const string ShaderVariantsKey = "MyShaderVariants";

    private static AssetsPackageMgr? _instance;

    /// <summary>The highest per-second download amount seen, kept for the scripts.</summary>
    public int MaxDownloadSizeByte;

    /// <summary>A count kept for the scripts; the host never reads it.</summary>
    public int OnceDownloadCount = 5;

    /// <summary>The package every load, release and version query goes to; null until one is selected.</summary>
    public ContentPackage? CurrentPackage;

    internal readonly Dictionary<string, AssetHandle> AssetHandleDicA = new(StringComparer.Ordinal);

    // Handles compare by identity, so this is keyed by the handle object itself.
    internal readonly Dictionary<AssetHandle, string> AssetHandleDicB = new(ReferenceEqualityComparer.Instance);

    public static AssetsPackageMgr Instance => _instance ??= new AssetsPackageMgr();

    /// <summary>
    /// What the scripts hand to the UI toolkit when they add a UI package: the asset cached under
    /// exactly the asked name, or null. Nothing is loaded; the scripts load the files first.
    /// </summary>
    public static LoadResource VantorLoadFunc { get; set; } = LoadFromCache;

    public void init()
    {
    }

    public void SetMaxDownloadCount(int maxCount)
    {
        if (CurrentPackage is { } package) package.MaxDownloadCount = maxCount;
    }

    /// <summary>KiB per second for each on-demand download.</summary>
    public void SetSingleDownloadSpeed(int speed)
    {
        if (CurrentPackage is { } package) package.SingleDownloadSpeed = speed;
    }

    public void SetAssetPackage(string PackageName)
    {
        var system = GamePackage.RequireSystem();
        CurrentPackage = system.TryGetPackage(PackageName);
        if (CurrentPackage is null)
        {
            EngineLog.Error(nameof(ContentSystem) + " ==> " + PackageName + "不存在");
            CurrentPackage = system.TryGetPackage(DefaultPackageName);
        }
    }

    public string GetAssetVersion() => RequirePackage().GetPackageVersion();

    public async Task<string> GetRemoteAssetVersion()
    {
        var operation = RequirePackage().RequestPackageVersionAsync(appendTimeStamp: true, timeout: 60);
        await operation;
        return operation.Status == OperationStatus.Succeeded ? operation.PackageVersion : "";
    }

    /// <summary>
    /// The typed load: a cached key answers at once with its asset if it is a <typeparamref name="T"/>
    /// (a cached failed handle gives null); otherwise the key is loaded and, when that succeeds, cached.
    /// </summary>
    public Task<T?> LoadAsset<T>(string key) where T : class
    {
        if (AssetHandleDicA.TryGetValue(key, out var cached))
        {
            return Task.FromResult(cached.AssetObject as T);
        }

        return LoadUncached<T>(key);
    }

    public Task<DataAsset?> LoadShaderVariantCollection() =>
        // Shaders are compiled when first drawn, so the collection needs no warm-up here.
        LoadAsset<DataAsset>(ShaderVariantsKey);

    public AssetHandle? GetHandleByKey(string key) => key is null ? null : AssetHandleDicA.GetValueOrDefault(key);

    /// <summary>Releases the handle cached under the key; a key that is not cached (null included) does nothing.</summary>
    public void ReleaseAsset(string key)
    {
        if (key is null || !AssetHandleDicA.Remove(key, out var handle))
        {
            return;
        }

        AssetHandleDicB.Remove(handle);
        handle.Release();
    }

    /// <summary>Removes the handle from the cache if it is there, and releases it in every case.</summary>
    public void ReleaseAsset(AssetHandle hand)
    {
        if (hand is null)
        {
            return;
        }

        if (AssetHandleDicB.Remove(hand, out var key) &&
            AssetHandleDicA.TryGetValue(key, out var current) && ReferenceEquals(current, hand))
        {
            // The key's entry goes only when it is this handle: a later load of the key may own it now.
            AssetHandleDicA.Remove(key);
        }

        hand.Release();
    }

    public void UnloadUnusedAssets() => RequirePackage().UnloadUnusedAssets();

    public void ReleaseFGUIPackage(string packageName) => UIPackage.RemovePackage(packageName);

    /// <summary>The cached handle, or a new load of the key that stays cached whatever its outcome.</summary>
    public async Task<AssetHandle> LoadHandle(string key)
    {
        if (AssetHandleDicA.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var handle = RequirePackage().LoadAssetAsync(key);
        await handle.Task;
        Store(key, handle);
        return handle;
    }

    public Task<TextAsset?> LoadTextAsset(string key) => LoadAsset<TextAsset>(key);

    /// <summary>The template itself, not a copy; instances made from it load their pictures and models from the content.</summary>
    public static async Task<TemplateAsset?> LoadPrefab(string key)
    {
        var template = await Instance.LoadAsset<TemplateAsset>(key);
        if (template is not null) Orvek.Engine.Templates.SceneTemplates.SetContent(template, AssetTemplates.Current);
        return template;
    }

    public Task<AudioAsset?> LoadAudioClip(string key) => LoadAsset<AudioAsset>(key);

    /// <summary>
    /// Writes the key's raw file into the temporary folder and answers key + "|" + path. A key whose
    /// file would land outside the temporary folder is refused.
    /// </summary>
    public async Task<string> LoadVideoClip(string key)
    {
        var folder = Application.TemporaryDataPath;
        var path = folder + "/" + key + ".mp4";
        if (!IsInside(folder, key, path))
        {
            throw new ArgumentException("the video key \"" + key + "\" would leave the temporary folder", nameof(key));
        }

        var handle = RequirePackage().LoadRawFileAsync(key);
        try
        {
            await handle.Task;
            var bytes = handle.GetRawFileData() ?? throw new InvalidDataException("the raw file \"" + key + "\" could not be read: " + handle.LastError);
            // The temporary folder itself may not exist yet on a fresh install; folders inside it are not made.
            Directory.CreateDirectory(folder);
            await File.WriteAllBytesAsync(path, bytes);
        }
        finally
        {
            handle.Dispose();
        }

        return key + "|" + path;
    }

    public async Task<ScriptByteBuffer?> LoadTextBytes(string key)
    {
        var text = await LoadAsset<TextAsset>(key);
        return text is null ? null : new ScriptByteBuffer(text.Bytes, text.Bytes.Length);
    }

    public Task<ImageAsset?> LoadTexture(string key) => LoadAsset<ImageAsset>(key);

    /// <summary>
    /// The callback form: every call loads, whatever the cache holds; a success is cached under the
    /// key, a failure is released and reported with null.
    /// </summary>
    public void LoadTexture(string key, Action<ImageAsset?>? callback) =>
        LoadTextureEach(key, cache: true, (image, _) => callback?.Invoke(image));

    /// <summary>
    /// The callback load for users that release each load on its own (the tiles): the handle is
    /// handed back instead of cached under the key, and is given back through <see cref="ReleaseAsset(AssetHandle)"/>.
    /// A failed load is released at once and reported with nulls.
    /// </summary>
    internal void LoadTextureHandle(string key, Action<ImageAsset?, AssetHandle?> callback) =>
        LoadTextureEach(key, cache: false, callback);

    /// <summary>One load of the key per call, whatever the cache holds; a failure is released, answered with nulls and logged.</summary>
    private void LoadTextureEach(string key, bool cache, Action<ImageAsset?, AssetHandle?> callback)
    {
        var handle = RequirePackage().LoadAssetAsync(key);
        handle.Completed += _ =>
        {
            if (handle.Status != OperationStatus.Succeeded)
            {
                handle.Release();
                callback(null, null);
                EngineLog.Error("贴图 ==> " + key + " 资源加载失败!");
                return;
            }

            if (cache)
            {
                Store(key, handle);
            }

            callback(handle.AssetObject as ImageAsset, handle);
        };
    }

    private async Task<T?> LoadUncached<T>(string key) where T : class
    {
        var handle = RequirePackage().LoadAssetAsync(key, typeof(T));
        await handle.Task;
        if (handle.Status != OperationStatus.Succeeded)
        {
            // Nothing keeps a failed typed load, so nothing would ever give it back.
            handle.Release();
            return null;
        }

        Store(key, handle);
        return handle.AssetObject as T;
    }

    /// <summary>Caches the handle under the key; a different handle it replaces is released.</summary>
    private void Store(string key, AssetHandle handle)
    {
        if (AssetHandleDicA.TryGetValue(key, out var previous) && !ReferenceEquals(previous, handle))
        {
            AssetHandleDicB.Remove(previous);
            previous.Release();
        }

        AssetHandleDicA[key] = handle;
        AssetHandleDicB[handle] = key;
    }

    private ContentPackage RequirePackage() =>
        CurrentPackage ?? throw new InvalidOperationException("no asset package is selected");

    private static bool IsInside(string folder, string key, string path)
    {
        if (key.Length == 0 || Path.IsPathRooted(key) || key.Contains('\\'))
        {
            return false;
        }

        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>
    /// The asset cached under the name, in the form the toolkit asks for: a package description as
    /// its text, a picture as a texture (uploaded once per picture); anything else as it is.
    /// </summary>
    private static object? LoadFromCache(string name, string extension, Type type)
    {
        if (!Instance.AssetHandleDicA.TryGetValue(name, out var handle)) return null;
        return handle.AssetObject switch
        {
            TextAsset text when type == typeof(string) => text.Text,
            ImageAsset image when type == typeof(ITexture) => UiPictures.GetValue(image, static i => GpuTextures.Upload(i)),
            var asset => asset,
        };
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ImageAsset, ITexture> UiPictures = new();

    /// <summary>Forgets the shared manager; tests start each engine with a fresh one.</summary>
    internal static void ForgetInstance() => _instance = null;
}
