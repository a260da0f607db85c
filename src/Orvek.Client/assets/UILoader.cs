using Orvek.Client.Assets;
using Orvek.Engine.Core;
using Orvek.Engine.Ui;
using OrvekTS;

/// <summary>
/// The loader the toolkit makes for every package loader: a URL that names no package item is
/// an asset key, whose texture comes through the asset manager. Loaders showing the same key
/// share one texture and one use count (<see cref="UiTextures"/>); the key is released when the
/// last of them lets go.
/// </summary>
public class UILoader : UiContentLoader
{
    /// <summary>Set when the loader's graphics were disposed; cleared when an external load begins.</summary>
    public bool isDispos;

    private string? _heldKey;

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
            var textures = UiTextures.Current;
            var texture = await textures.Load(key);
            if (isDispos || isDisposed || displayObject.isDisposed || customResName != key || base.url != key)
            {
                // Nobody will show what arrived; give it back unless another loader shows it.
                if (texture != null) textures.ReleaseIfUnused(key);
                return;
            }
            if (texture != null)
            {
                textures.Hold(key);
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
        if (key != null) UiTextures.Current.LetGo(key);
    }

    /// <summary>"/" + display name + "(" + element name + ")" for the loader and each parent, outermost first.</summary>
    private string ComponentPath()
    {
        var path = string.Empty;
        for (UiObject? o = this; o != null; o = o.parent)
            path = "/" + o.displayObject.name + "(" + o.name + ")" + path;
        return path;
    }
}
