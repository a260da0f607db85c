using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using OrvekTS;

/// <summary>
/// The loader the toolkit makes for every package loader: a URL that names no package item is
/// an asset key, whose texture comes through the asset manager. Loaders showing the same key
/// share one use count; the key is released when the last of them lets go.
/// </summary>
public class UILoader : UiContentLoader
{
    private static readonly Dictionary<string, int> UseCounts = new(StringComparer.Ordinal);

    /// <summary>One GPU texture per key, shared by every loader that shows the key.</summary>
    private static readonly Dictionary<string, ITexture> Uploaded = new(StringComparer.Ordinal);

    /// <summary>Set when the loader's graphics were disposed; cleared when an external load begins.</summary>
    public bool isDispos;

    private string? _heldKey;

    /// <summary>Loads a texture by asset key (null when it cannot be loaded); by default the asset manager's typed load.</summary>
    internal static Func<string, Task<ITexture?>> LoadTexture { get; set; } = LoadThroughAssetManager;

    /// <summary>Releases an asset key; by default the asset manager's release.</summary>
    internal static Action<string> ReleaseAsset { get; set; } = ReleaseThroughAssetManager;

    private static async Task<ITexture?> LoadThroughAssetManager(string key)
    {
        var image = await AssetsPackageMgr.Instance.LoadTexture(key);
        if (image == null) return null;
        if (Uploaded.TryGetValue(key, out var texture) && texture.IsAlive) return texture;
        texture = GpuTextures.Upload(image.Decode());
        Uploaded[key] = texture;
        return texture;
    }

    private static void ReleaseThroughAssetManager(string key)
    {
        if (Uploaded.Remove(key, out var texture)) (texture as IDisposable)?.Dispose();
        AssetsPackageMgr.Instance.ReleaseAsset(key);
    }

    /// <summary>How many loaders show the texture of <paramref name="key"/> now.</summary>
    internal static int UseCount(string key) => UseCounts.GetValueOrDefault(key);

    public override string url
    {
        get => base.url;
        set
        {
            value ??= string.Empty;
            // Setting the same URL again reloads a loader whose picture was released.
            if (value == base.url && HasLiveContent) return;
            ClearContent();
            SetUrlField(value);
            LoadContent();
        }
    }

    protected override void LoadExternal()
    {
        if (url.StartsWith(UIPackage.URL_PREFIX, StringComparison.Ordinal))
        {
            onExternalLoadFailed();
            return;
        }
        customResName = url;
        isDispos = false;
        displayObject.graphics.disposeCallback = UIRelease;
        _ = LoadAsync(customResName);
    }

    private async Task LoadAsync(string key)
    {
        try
        {
            var texture = await LoadTexture(key);
            if (isDispos || isDisposed || displayObject.isDisposed || customResName != key || base.url != key)
            {
                // Nobody will show what arrived; give it back unless another loader shows it.
                if (texture != null) ReleaseIfUnused(key);
                return;
            }
            if (texture != null)
            {
                UseCounts[key] = UseCount(key) + 1;
                _heldKey = key;
                onExternalLoadSuccess(new UiTexture(texture));
                return;
            }
            EngineLog.Error("组件路径:" + ComponentPath() + "  资源名:" + customResName);
            customResName = string.Empty;
            onExternalLoadFailed();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    protected override void FreeExternal(UiTexture texture)
    {
        displayObject.graphics.disposeCallback = null;
        LetGo();
    }

    /// <summary>The dispose callback of the loader's graphics.</summary>
    public void UIRelease()
    {
        isDispos = true;
        if (customResName.Length == 0 || displayObject.graphics.texture is not { isAlive: true }) return;
        LetGo();
        customResName = string.Empty;
        if (!isDisposed) url = string.Empty;
    }

    private void LetGo()
    {
        var key = _heldKey;
        _heldKey = null;
        if (key == null) return;
        int left = UseCount(key) - 1;
        if (left > 0)
        {
            UseCounts[key] = left;
            return;
        }
        UseCounts.Remove(key);
        ReleaseAsset(key);
    }

    private static void ReleaseIfUnused(string key)
    {
        if (UseCount(key) == 0) ReleaseAsset(key);
    }

    /// <summary>"/" + display name + "(" + element name + ")" for the loader and each parent, outermost first.</summary>
    private string ComponentPath()
    {
        var path = string.Empty;
        for (UiObject? o = this; o != null; o = o.parent)
            path = "/" + o.displayObject.name + "(" + o.name + ")" + path;
        return path;
    }

    internal static void ResetShared()
    {
        UseCounts.Clear();
        Uploaded.Clear();
        LoadTexture = LoadThroughAssetManager;
        ReleaseAsset = ReleaseThroughAssetManager;
    }
}
