using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>
/// A loaded package of pictures and components. Items are addressed as
/// "ui://" + package id + item id, or "ui://" + package name + "/" + item name.
/// </summary>
public sealed class UIPackage
{
    public const string URL_PREFIX = "ui://";

    private static Dictionary<string, UIPackage> ById => UiToolkit.Current.PackagesById;
    private static Dictionary<string, UIPackage> ByName => UiToolkit.Current.PackagesByName;

    private readonly Dictionary<string, PackageItem> _itemsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PackageItem> _itemsByName = new(StringComparer.Ordinal);
    private readonly List<PackageItem> _items = new();
    private LoadResource _loadFunc = null!;

    private UIPackage(string assetPath) => this.assetPath = assetPath;

    /// <summary>Loads files of packages added by their built-in path; the application sets it to its resources.</summary>
    public static LoadResource? builtinLoader
    {
        get => UiToolkit.Current.BuiltinLoader;
        set => UiToolkit.Current.BuiltinLoader = value;
    }

    public string id { get; internal set; } = string.Empty;
    public string name { get; internal set; } = string.Empty;
    public string assetPath { get; }

    public IReadOnlyList<PackageItem> items => _items;

    /// <summary>Adds the package at a built-in path (without extension), through <see cref="builtinLoader"/>.</summary>
    public static UIPackage AddPackage(string assetPath)
    {
        var loader = builtinLoader ?? throw new InvalidOperationException("No loader for built-in UI packages is set.");
        return AddPackage(assetPath, loader);
    }

    /// <summary>Adds the package whose description and pictures <paramref name="loadFunc"/> provides. A package already loaded is returned as it is.</summary>
    public static UIPackage AddPackage(string assetPath, LoadResource loadFunc)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        ArgumentNullException.ThrowIfNull(loadFunc);
        // A loader may hand over the file as text, as bytes, or as the content's text asset it loaded.
        var text = loadFunc(assetPath, ".json", typeof(string)) switch
        {
            string s => s,
            byte[] b => System.Text.Encoding.UTF8.GetString(b),
            TextAsset asset => asset.Text,
            _ => throw new FileNotFoundException($"UI package '{assetPath}' not found."),
        };
        var pkg = new UIPackage(assetPath) { _loadFunc = loadFunc };
        PackageReader.Read(pkg, text);
        if (ById.TryGetValue(pkg.id, out var existing)) return existing;
        if (ByName.ContainsKey(pkg.name))
            throw new InvalidDataException($"A different UI package named '{pkg.name}' is already loaded.");
        ById.Add(pkg.id, pkg);
        ByName.Add(pkg.name, pkg);
        return pkg;
    }

    /// <summary>Removes a package by name or id; objects made from it keep what they already show.</summary>
    public static void RemovePackage(string packageIdOrName)
    {
        var pkg = GetByName(packageIdOrName) ?? GetById(packageIdOrName);
        if (pkg == null) return;
        ById.Remove(pkg.id);
        ByName.Remove(pkg.name);
        foreach (var item in pkg._items) item.Unload();
    }

    public static void RemoveAllPackages()
    {
        foreach (var pkg in ById.Values.ToList()) RemovePackage(pkg.id);
    }

    public static UIPackage? GetById(string id) => ById.GetValueOrDefault(id);

    public static UIPackage? GetByName(string name) => ByName.GetValueOrDefault(name);

    public static IReadOnlyCollection<UIPackage> GetPackages() => ById.Values;

    /// <summary>Creates the named item of the named package; null (with an error in the console) when either is missing.</summary>
    public static UiObject? CreateObject(string pkgName, string resName)
    {
        var pkg = GetByName(pkgName);
        if (pkg == null)
        {
            EngineLog.Error($"UI package not found: {pkgName}");
            return null;
        }
        return pkg.CreateObject(resName);
    }

    public static UiObject? CreateObjectFromURL(string url)
    {
        var item = GetItemByURL(url);
        if (item == null)
        {
            EngineLog.Error($"UI item not found: {url}");
            return null;
        }
        return CreateObjectFromItem(item);
    }

    public UiObject? CreateObject(string resName)
    {
        if (!_itemsByName.TryGetValue(resName, out var item))
        {
            EngineLog.Error($"UI item not found: {resName} in {name}");
            return null;
        }
        return CreateObjectFromItem(item);
    }

    public static string? GetItemURL(string pkgName, string resName)
    {
        var pkg = GetByName(pkgName);
        return pkg != null && pkg._itemsByName.TryGetValue(resName, out var item) ? item.url : null;
    }

    public static PackageItem? GetItemByURL(string? url)
    {
        if (url == null || !url.StartsWith(URL_PREFIX, StringComparison.Ordinal)) return null;
        var rest = url.AsSpan(URL_PREFIX.Length);
        int slash = rest.IndexOf('/');
        if (slash >= 0)
        {
            var pkg = GetByName(rest[..slash].ToString());
            return pkg?._itemsByName.GetValueOrDefault(rest[(slash + 1)..].ToString());
        }
        foreach (var pkg in ById.Values)
        {
            if (rest.Length > pkg.id.Length && rest.StartsWith(pkg.id, StringComparison.Ordinal)
                && pkg._itemsById.TryGetValue(rest[pkg.id.Length..].ToString(), out var item))
                return item;
        }
        return null;
    }

    /// <summary>Turns "ui://pkgName/itemName" into the id form; other URLs come back unchanged.</summary>
    public static string? NormalizeURL(string? url)
    {
        if (url == null || !url.StartsWith(URL_PREFIX, StringComparison.Ordinal) || url.IndexOf('/', URL_PREFIX.Length) < 0) return url;
        return GetItemByURL(url)?.url ?? url;
    }

    public PackageItem? GetItem(string itemId) => _itemsById.GetValueOrDefault(itemId);

    internal static UiObject? CreateObjectFromItem(PackageItem item)
    {
        var obj = UIObjectFactory.NewObject(item);
        try
        {
            UIObjectFactory.Construct(obj, item);
        }
        catch
        {
            obj.Dispose();
            throw;
        }
        return obj;
    }

    internal void AddItem(PackageItem item)
    {
        if (!_itemsById.TryAdd(item.id, item))
            throw new InvalidDataException($"UI package '{assetPath}' is refused: the item id '{item.id}' appears twice.");
        _itemsByName.TryAdd(item.name, item);
        _items.Add(item);
    }

    internal ITexture? LoadTexture(string? file)
    {
        if (string.IsNullOrEmpty(file)) return null;
        int slash = assetPath.LastIndexOf('/');
        string folder = slash >= 0 ? assetPath[..(slash + 1)] : string.Empty;
        string ext = Path.GetExtension(file);
        string path = folder + file[..^ext.Length];
        try
        {
            // A picture comes as a texture, or as the content's stored picture, which is uploaded here.
            return _loadFunc(path, ext, typeof(ITexture)) switch
            {
                ITexture texture => texture,
                ImageAsset picture => GpuTextures.Upload(picture),
                _ => null,
            };
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return null;
        }
    }
}
