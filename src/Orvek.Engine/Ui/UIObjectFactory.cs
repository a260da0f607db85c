/*
 * Turns package descriptions into live toolkit objects in two steps: a NewObject overload picks
 * and instantiates the class, then Construct copies the item's data into it.
 * UIPackage.CreateObjectFromItem runs both steps for a whole item. UiComponent.ConstructFromXML
 * calls the child overload for its entries, and an entry that refers to an item goes back through
 * UIPackage, so nested components are built recursively. Registered creators are held by
 * UiToolkit.Current, so they belong to the toolkit that is current during the call.
 */
using Orvek.Engine.Core;
namespace Orvek.Engine.Ui;

/// <summary>
/// Makes the toolkit objects of package items. A class can be registered for one item URL, and
/// one class for every loader.
/// </summary>
public static class UIObjectFactory
{
    private static Dictionary<string, Func<UiComponent>> Extensions => UiToolkit.Current.ItemExtensions;

    /// <summary>Every later creation of the item at <paramref name="url"/> yields what <paramref name="creator"/> makes.</summary>
    public static void SetPackageItemExtension(string url, Func<UiComponent> creator)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentNullException.ThrowIfNull(creator);
        if (!url.StartsWith(UIPackage.URL_PREFIX, StringComparison.Ordinal))
            throw new ArgumentException($"'{url}' is not a UI item URL.", nameof(url));
        // A name URL is stored in its id form if the package is already loaded; otherwise
        // NormalizeURL returns it unchanged and it stays under the name form. Registering the same
        // key again replaces the earlier creator.
        Extensions[UIPackage.NormalizeURL(url)!] = creator;
    }

    /// <summary>Every loader made from then on comes from <paramref name="creator"/>; null restores the plain loader.</summary>
    public static void SetLoaderExtension(Func<UiContentLoader>? creator) => UiToolkit.Current.LoaderCreator = creator;

    public static UiContentLoader CreateLoader() => UiToolkit.Current.LoaderCreator?.Invoke() ?? new UiContentLoader();

    public static void Clear()
    {
        var toolkit = UiToolkit.Current;
        toolkit.ItemExtensions.Clear();
        toolkit.LoaderCreator = null;
    }

    /// <summary>A new, not yet constructed object of the item's class.</summary>
    public static UiObject NewObject(PackageItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Images return before the lookup, so a creator registered for an image item is not
        // consulted.
        if (item.type == PackageItemType.Image) return new UiImage();
        // The second key finds creators registered by name before their package was loaded.
        if (Extensions.TryGetValue(item.url, out var creator)
            || Extensions.TryGetValue(UIPackage.URL_PREFIX + item.owner.name + "/" + item.name, out creator))
            return creator() ?? throw new InvalidOperationException($"The class registered for {item.url} made nothing.");
        return NewByExtension(item.componentData?.Extension);
    }

    internal static void Construct(UiObject obj, PackageItem item)
    {
        obj.packageItem = item;
        obj.name = item.name;
        if (obj is UiImage image)
        {
            image.texture = item.texture;
            // One positive dimension is enough: 0 by 20 is applied, 0 by 0 leaves the size alone.
            if (item.width > 0 || item.height > 0) image.SetSize(item.width, item.height);
        }
        else if (obj is UiComponent com && item.componentData != null)
        {
            com.ConstructFromXML(item.componentData);
        }
    }

    /// <summary>The object for one child entry; null (with an error in the console) when its item is missing.</summary>
    internal static UiObject? NewObject(ChildData data, UIPackage pkg)
    {
        switch (data.Type)
        {
            case "image":
                var image = new UiImage();
                if (data.Src != null)
                {
                    var pic = Resolve(data.Src, pkg);
                    if (pic == null) return Missing(data, pkg);
                    image.texture = pic.texture;
                    // A size given by the entry takes precedence over the picture's own.
                    if (!data.HasSize) image.SetSize(pic.width, pic.height);
                }
                return image;
            case "text": return new UiTextField();
            case "input": return new UiTextInput();
            case "loader": return CreateLoader();
            case "group": return new UiGroup();
            case "holder": return new UiSceneHolder();
            case "component" or "button" or "progress":
                // Without a source the type name itself selects the class, and no component data
                // is applied here.
                if (data.Src == null) return NewByExtension(data.Type);
                var item = Resolve(data.Src, pkg);
                if (item == null) return Missing(data, pkg);
                // The item decides the class, not the entry's type: a "button" entry pointing at
                // an image item yields a UiImage.
                return UIPackage.CreateObjectFromItem(item);
            default:
                EngineLog.Error($"UI package {pkg.name}: child '{data.Name}' has the unknown type '{data.Type}'");
                return null;
        }
    }

    private static UiComponent NewByExtension(string? extension) => extension switch
    {
        "button" => new UiButton(),
        "progress" => new UiProgressBar(),
        _ => new UiComponent(),
    };

    /// <summary>
    /// A full URL can reach other loaded packages; anything else is taken as an item id within pkg.
    /// </summary>
    private static PackageItem? Resolve(string src, UIPackage pkg) =>
        src.StartsWith(UIPackage.URL_PREFIX, StringComparison.Ordinal) ? UIPackage.GetItemByURL(src) : pkg.GetItem(src);

    private static UiObject? Missing(ChildData data, UIPackage pkg)
    {
        EngineLog.Error($"UI package {pkg.name}: child '{data.Name}' refers to the missing item '{data.Src}'");
        return null;
    }
}
