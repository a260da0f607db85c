using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>One item of a package: a picture or a component description.</summary>
public sealed class PackageItem
{
    private UiTexture? _texture;
    private bool _textureLoaded;

    internal PackageItem(UIPackage owner, string id, string name, PackageItemType type)
    {
        this.owner = owner;
        this.id = id;
        this.name = name;
        this.type = type;
    }

    public UIPackage owner { get; }
    public string id { get; }
    public string name { get; }
    public PackageItemType type { get; }

    public float width { get; internal set; }
    public float height { get; internal set; }

    /// <summary>Picture file relative to the package's folder (pictures only).</summary>
    public string? file { get; internal set; }

    /// <summary>The component's description (components only).</summary>
    public ComponentData? componentData { get; internal set; }

    public string url => UIPackage.URL_PREFIX + owner.id + id;

    /// <summary>The picture, loaded through the package's load function on first use; null when it cannot be.</summary>
    public UiTexture? texture
    {
        get
        {
            if (type != PackageItemType.Image) return null;
            if (_textureLoaded && _texture != null && _texture.isAlive) return _texture;
            _textureLoaded = true;
            var native = owner.LoadTexture(file);
            _texture = native == null ? null : new UiTexture(native);
            if (_texture != null && width == 0 && height == 0)
            {
                width = _texture.width;
                height = _texture.height;
            }
            return _texture;
        }
    }

    internal void Unload()
    {
        _texture = null;
        _textureLoaded = false;
    }
}
