using System.Text.Json;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Ui;

/// <summary>
/// Reads our JSON package format into package items; malformed content is refused whole.
/// <code>
/// { "id": "letters/digits", "name": "Pkg", "items": [
///   { "id": "img1", "type": "image", "name": "bg", "file": "pics/bg.png" },
///   { "id": "c1", "type": "component", "name": "View", "width": 1920, "height": 1080,
///     "extension": "button" | "progress", "toggle": true, "opaque": true, "overflow": "hidden",
///     "children": [ { "type": "image" | "text" | "input" | "loader" | "group" | "holder" | "component",
///                     "src": "img1" | "ui://...", "name": "n1", "x": 0, "y": 0, "width": 10, "height": 10,
///                     "pivot": [0.5, 0.5], "anchor": false, "scale": [1, 1], "rotation": 0, "alpha": 1,
///                     "visible": true, "touchable": true, "group": "n16",
///                     "text": "", "fontSize": 24, "color": "#RRGGBB(AA)", "bold": false,
///                     "align": "left|center|right", "valign": "top|middle|bottom", "autoSize": false,
///                     "url": "ui://...", "fill": "none|scale|scaleFree",
///                     "title": "", "selected": false, "value": 0, "max": 100 } ] } ] }
/// </code>
/// A button's "title" child shows its title and a "selected" child its selected state; a progress
/// bar's "bar" child is stretched by the value and its "title" child shows the percentage.
/// </summary>
internal static class PackageReader
{
    public static void Read(UIPackage pkg, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new InvalidDataException($"UI package '{pkg.assetPath}' is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(pkg, "the root is not an object");
            pkg.id = RequiredId(pkg, root, "id");
            pkg.name = String(root, "name") ?? throw Bad(pkg, "it has no name");
            if (!root.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
                throw Bad(pkg, "it has no item list");
            foreach (var e in items.EnumerateArray())
            {
                var itemId = RequiredId(pkg, e, "id");
                var name = String(e, "name") ?? itemId;
                var typeText = String(e, "type");
                PackageItem item;
                switch (typeText)
                {
                    case "image":
                        item = new PackageItem(pkg, itemId, name, PackageItemType.Image)
                        {
                            file = SafeFile(pkg, String(e, "file") ?? throw Bad(pkg, $"image '{itemId}' has no file")),
                        };
                        break;
                    case "component":
                        item = new PackageItem(pkg, itemId, name, PackageItemType.Component)
                        {
                            componentData = ReadComponent(pkg, e),
                        };
                        break;
                    default:
                        throw Bad(pkg, $"item '{itemId}' has the unknown type '{typeText}'");
                }
                item.width = Float(e, "width", 0);
                item.height = Float(e, "height", 0);
                pkg.AddItem(item);
            }
        }
    }

    private static ComponentData ReadComponent(UIPackage pkg, JsonElement e)
    {
        var children = new List<ChildData>();
        if (e.TryGetProperty("children", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw Bad(pkg, "a child list is not an array");
            foreach (var c in list.EnumerateArray()) children.Add(ReadChild(pkg, c));
        }
        return new ComponentData(pkg, children)
        {
            HasSize = e.TryGetProperty("width", out _) || e.TryGetProperty("height", out _),
            Width = Float(e, "width", 0),
            Height = Float(e, "height", 0),
            Opaque = Bool(e, "opaque", false),
            ClipChildren = String(e, "overflow") == "hidden",
            Extension = String(e, "extension") ?? string.Empty,
            Toggle = Bool(e, "toggle", false),
        };
    }

    private static ChildData ReadChild(UIPackage pkg, JsonElement c)
    {
        if (c.ValueKind != JsonValueKind.Object) throw Bad(pkg, "a child entry is not an object");
        var d = new ChildData
        {
            Type = String(c, "type") ?? "component",
            Name = String(c, "name") ?? string.Empty,
            X = Float(c, "x", 0),
            Y = Float(c, "y", 0),
            HasSize = c.TryGetProperty("width", out _) || c.TryGetProperty("height", out _),
            Width = Float(c, "width", 0),
            Height = Float(c, "height", 0),
            PivotAsAnchor = Bool(c, "anchor", false),
            Rotation = Float(c, "rotation", 0),
            Alpha = Float(c, "alpha", 1),
            Visible = Bool(c, "visible", true),
            Touchable = Bool(c, "touchable", true),
            Group = String(c, "group"),
            Src = String(c, "src"),
            Url = String(c, "url"),
            Text = String(c, "text"),
            FontSize = Float(c, "fontSize", 0),
            Bold = Bool(c, "bold", false),
            AutoSize = Bool(c, "autoSize", false),
            Title = String(c, "title"),
        };
        if (Pair(c, "pivot") is { } p) { d.PivotX = p.a; d.PivotY = p.b; }
        if (Pair(c, "scale") is { } s) { d.ScaleX = s.a; d.ScaleY = s.b; }
        if (String(c, "color") is { } colorText)
            d.Color = TryParseColor(colorText, out var col) ? col : throw Bad(pkg, $"'{colorText}' is not a colour");
        d.Align = String(c, "align") switch { "center" => AlignType.Center, "right" => AlignType.Right, _ => AlignType.Left };
        d.VAlign = String(c, "valign") switch { "middle" => VertAlignType.Middle, "bottom" => VertAlignType.Bottom, _ => VertAlignType.Top };
        d.Fill = String(c, "fill") switch { "scale" => FillType.Scale, "scaleFree" => FillType.ScaleFree, _ => FillType.None };
        if (c.TryGetProperty("selected", out var sel) && sel.ValueKind is JsonValueKind.True or JsonValueKind.False) d.Selected = sel.GetBoolean();
        if (c.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.Number) d.Value = v.GetDouble();
        if (c.TryGetProperty("max", out var m) && m.ValueKind == JsonValueKind.Number) d.Max = m.GetDouble();
        return d;
    }

    /// <summary>Picture files stay inside the package's folder: no rooted paths, no "..".</summary>
    private static string SafeFile(UIPackage pkg, string file)
    {
        var parts = file.Replace('\\', '/').Split('/');
        if (Path.IsPathRooted(file) || file.Contains(':') || parts.Any(p => p is ".." or "." or ""))
            throw Bad(pkg, $"the file '{file}' leaves the package's folder");
        return string.Join('/', parts);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    private static bool TryParseColor(string text, out Color color)
    {
        color = Color.white;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber,
                System.Globalization.CultureInfo.InvariantCulture, out uint v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    private static string RequiredId(UIPackage pkg, JsonElement e, string property)
    {
        var id = String(e, property);
        if (string.IsNullOrEmpty(id) || !id.All(char.IsAsciiLetterOrDigit))
            throw Bad(pkg, $"'{id}' is not an id (letters and digits only)");
        return id;
    }

    private static InvalidDataException Bad(UIPackage pkg, string why) =>
        new($"UI package '{pkg.assetPath}' is refused: {why}.");

    private static string? String(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float Float(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    private static bool Bool(JsonElement e, string name, bool fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    private static (float a, float b)? Pair(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) return null;
        return (v[0].GetSingle(), v[1].GetSingle());
    }
}
