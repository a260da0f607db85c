using System.Numerics;
using Color = Orvek.Engine.Mathematics.Color;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>
/// Shows what a URL names: an item of a loaded package ("ui://"), or, through the external-load
/// hooks, anything else (a picture the asset manager loads by key).
/// </summary>
public class UiContentLoader : UiObject
{
    private string _url = string.Empty;
    private UiObject? _component;
    private bool _contentIsExternal;
    private FillType _fill;

    /// <summary>The asset key of the external texture shown or being loaded; "" otherwise.</summary>
    public string customResName { get; set; } = string.Empty;

    public virtual string url
    {
        get => _url;
        set
        {
            value ??= string.Empty;
            if (_url == value) return;
            ClearContent();
            _url = value;
            LoadContent();
        }
    }

    /// <summary>The texture shown; setting one shows it instead of the URL's content.</summary>
    public UiTexture? texture
    {
        get => displayObject.graphics.texture;
        set
        {
            ClearContent();
            _url = string.Empty;
            displayObject.graphics.texture = value;
        }
    }

    /// <summary>A component the URL named, shown as the loader's content.</summary>
    public UiObject? component => _component;

    public FillType fill { get => _fill; set => _fill = value; }

    /// <summary>How the picture is blended over what lies beneath.</summary>
    public BlendMode blendMode
    {
        get => displayObject.graphics.blendMode;
        set => displayObject.graphics.blendMode = value;
    }

    public Color color { get; set; } = Color.white;

    /// <summary>The last load ended without content.</summary>
    public bool loadFailed { get; private set; }

    /// <summary>Something is shown: a component, or a texture whose engine texture still exists.</summary>
    protected bool HasLiveContent =>
        _component != null || (displayObject.graphics.texture is { } t && t.isAlive);

    /// <summary>Stores a URL without loading or clearing anything; for loaders that manage loading themselves.</summary>
    protected void SetUrlField(string value) => _url = value ?? string.Empty;

    protected void LoadContent()
    {
        loadFailed = false;
        if (_url.Length == 0) return;
        if (_url.StartsWith(UIPackage.URL_PREFIX, StringComparison.Ordinal))
        {
            var item = UIPackage.GetItemByURL(_url);
            if (item != null)
            {
                if (item.type == PackageItemType.Image)
                {
                    var tex = item.texture;
                    if (tex != null) displayObject.graphics.texture = tex;
                    else loadFailed = true;
                    return;
                }
                var obj = UIPackage.CreateObjectFromItem(item);
                if (obj != null)
                {
                    _component = obj;
                    return;
                }
                loadFailed = true;
                return;
            }
        }
        LoadExternal();
    }

    protected void ClearContent()
    {
        var tex = displayObject.graphics.texture;
        if (tex != null && _contentIsExternal) FreeExternal(tex);
        _contentIsExternal = false;
        displayObject.graphics.texture = null;
        if (_component != null)
        {
            _component.Dispose();
            _component = null;
        }
    }

    /// <summary>Called when the URL names no item of a loaded package. The default loads nothing.</summary>
    protected virtual void LoadExternal() => onExternalLoadFailed();

    /// <summary>Called when external content is dropped (new URL, dispose).</summary>
    protected virtual void FreeExternal(UiTexture texture) { }

    protected void onExternalLoadSuccess(UiTexture texture)
    {
        if (isDisposed) return;
        displayObject.graphics.texture = texture;
        _contentIsExternal = true;
        loadFailed = false;
    }

    protected void onExternalLoadFailed()
    {
        loadFailed = true;
    }

    public override void Dispose()
    {
        if (isDisposed) return;
        ClearContent();
        base.Dispose();
    }

    internal override UiObject? HitTest(Vector2 local)
    {
        if (!touchable || !internalVisible) return null;
        if (_component != null && Matrix3x2.Invert(_component.LocalMatrix, out var inv))
        {
            var hit = _component.HitTest(Vector2.Transform(local, inv));
            if (hit != null) return hit;
        }
        return base.HitTest(local);
    }

    internal override void Draw(UiDrawContext context, in Matrix3x2 world, float alpha)
    {
        if (_component != null)
        {
            context.DrawObject(_component, world, alpha);
            return;
        }
        var tex = displayObject.graphics.texture;
        if (tex == null || !tex.isAlive) return;
        float w = tex.width, h = tex.height, ox = 0, oy = 0;
        switch (_fill)
        {
            case FillType.ScaleFree:
                w = width; h = height;
                break;
            case FillType.Scale when tex.width > 0 && tex.height > 0:
                float s = MathF.Min(width / tex.width, height / tex.height);
                w = tex.width * s; h = tex.height * s;
                ox = (width - w) / 2; oy = (height - h) / 2;
                break;
        }
        var m = ox == 0 && oy == 0 ? world : Matrix3x2.CreateTranslation(ox, oy) * world;
        context.List.AddQuad(m, w, h, tex.nativeTexture, tex.uvRect, DrawColor.From(color, alpha), displayObject.graphics.blendMode);
    }

    internal override void SetupFromData(ChildData data)
    {
        base.SetupFromData(data);
        fill = data.Fill;
        if (data.Url is { Length: > 0 } u) url = u;
    }
}
