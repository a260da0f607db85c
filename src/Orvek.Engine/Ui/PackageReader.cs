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
/// A value of the wrong kind, a number that is not finite or a name outside its list refuses the
/// package with the JSON path of the value; null counts as leaving the value out.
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
            var r = new Node(pkg, root, "");
            pkg.id = RequiredId(r, "id");
            pkg.name = r.String("name") ?? throw Bad(pkg, "it has no name");
            var items = r.Array("items") ?? throw Bad(pkg, "it has no item list");
            for (var i = 0; i < items.Count; i++)
            {
                var e = items[i];
                var itemId = RequiredId(e, "id");
                var name = e.String("name") ?? itemId;
                var typeText = e.String("type");
                PackageItem item;
                switch (typeText)
                {
                    case "image":
                        item = new PackageItem(pkg, itemId, name, PackageItemType.Image)
                        {
                            file = SafeFile(pkg, e.String("file") ?? throw Bad(pkg, $"image '{itemId}' has no file")),
                        };
                        break;
                    case "component":
                        item = new PackageItem(pkg, itemId, name, PackageItemType.Component)
                        {
                            componentData = ReadComponent(e),
                        };
                        break;
                    default:
                        throw Bad(pkg, $"item '{itemId}' has the unknown type '{typeText}'");
                }
                item.width = e.Float("width", 0);
                item.height = e.Float("height", 0);
                pkg.AddItem(item);
            }
        }
    }

    private static ComponentData ReadComponent(Node e)
    {
        var children = new List<ChildData>();
        if (e.Array("children") is { } list)
        {
            foreach (var c in list) children.Add(ReadChild(c));
        }
        return new ComponentData(e.Package, children)
        {
            HasSize = e.Has("width") || e.Has("height"),
            Width = e.Float("width", 0),
            Height = e.Float("height", 0),
            Opaque = e.Bool("opaque", false),
            ClipChildren = e.Choice("overflow", ["visible", "hidden"]) == "hidden",
            Extension = e.String("extension") ?? string.Empty,
            Toggle = e.Bool("toggle", false),
        };
    }

    private static ChildData ReadChild(Node c)
    {
        var d = new ChildData
        {
            Type = c.String("type") ?? "component",
            Name = c.String("name") ?? string.Empty,
            X = c.Float("x", 0),
            Y = c.Float("y", 0),
            HasSize = c.Has("width") || c.Has("height"),
            Width = c.Float("width", 0),
            Height = c.Float("height", 0),
            PivotAsAnchor = c.Bool("anchor", false),
            Rotation = c.Float("rotation", 0),
            Alpha = c.Float("alpha", 1),
            Visible = c.Bool("visible", true),
            Touchable = c.Bool("touchable", true),
            Group = c.String("group"),
            Src = c.String("src"),
            Url = c.String("url"),
            Text = c.String("text"),
            FontSize = c.Float("fontSize", 0),
            Bold = c.Bool("bold", false),
            AutoSize = c.Bool("autoSize", false),
            Title = c.String("title"),
        };
        if (c.Pair("pivot") is { } p) { d.PivotX = p.a; d.PivotY = p.b; }
        if (c.Pair("scale") is { } s) { d.ScaleX = s.a; d.ScaleY = s.b; }
        if (c.String("color") is { } colorText)
            d.Color = TryParseColor(colorText, out var col) ? col : throw c.Refuse("color", $"'{colorText}' is not a colour (#RRGGBB or #RRGGBBAA)");
        d.Align = c.Choice("align", ["left", "center", "right"]) switch { "center" => AlignType.Center, "right" => AlignType.Right, _ => AlignType.Left };
        d.VAlign = c.Choice("valign", ["top", "middle", "bottom"]) switch { "middle" => VertAlignType.Middle, "bottom" => VertAlignType.Bottom, _ => VertAlignType.Top };
        d.Fill = c.Choice("fill", ["none", "scale", "scaleFree"]) switch { "scale" => FillType.Scale, "scaleFree" => FillType.ScaleFree, _ => FillType.None };
        if (c.Has("selected")) d.Selected = c.Bool("selected", false);
        if (c.Has("value")) d.Value = c.Double("value");
        if (c.Has("max")) d.Max = c.Double("max");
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

    private static string RequiredId(Node e, string property)
    {
        var id = e.String(property);
        if (string.IsNullOrEmpty(id) || !id.All(char.IsAsciiLetterOrDigit))
            throw Bad(e.Package, $"'{id}' is not an id (letters and digits only)");
        return id;
    }

    private static InvalidDataException Bad(UIPackage pkg, string why) =>
        new($"UI package '{pkg.assetPath}' is refused: {why}.");

    /// <summary>One JSON object of the package with its path, for errors that say where the bad value is.</summary>
    private readonly record struct Node(UIPackage Package, JsonElement Element, string Path)
    {
        public bool Has(string name) => Value(name) is not null;

        public string? String(string name) => Value(name) switch
        {
            null => null,
            { ValueKind: JsonValueKind.String } v => v.GetString(),
            _ => throw Refuse(name, "must be a text"),
        };

        public string? Choice(string name, string[] names)
        {
            var text = String(name);
            if (text is null || names.Contains(text)) return text;
            throw Refuse(name, $"must be one of {string.Join(", ", names)}, not '{text}'");
        }

        public float Float(string name, float fallback) => Value(name) is { } v ? Finite(v, name) : fallback;

        public double Double(string name) =>
            Value(name) is { ValueKind: JsonValueKind.Number } v && v.GetDouble() is var d && double.IsFinite(d) ? d : throw Refuse(name, "must be a finite number");

        public bool Bool(string name, bool fallback) => Value(name) switch
        {
            null => fallback,
            { ValueKind: JsonValueKind.True } => true,
            { ValueKind: JsonValueKind.False } => false,
            _ => throw Refuse(name, "must be true or false"),
        };

        public (float a, float b)? Pair(string name)
        {
            if (Value(name) is not { } v) return null;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw Refuse(name, "must be two finite numbers");
            return (Finite(v[0], name, "must be two finite numbers"), Finite(v[1], name, "must be two finite numbers"));
        }

        /// <summary>The objects of an array property, each with its own path.</summary>
        public List<Node>? Array(string name)
        {
            if (Value(name) is not { } v) return null;
            if (v.ValueKind != JsonValueKind.Array) throw Refuse(name, "must be a list");
            var nodes = new List<Node>(v.GetArrayLength());
            var i = 0;
            foreach (var element in v.EnumerateArray())
            {
                var path = $"{Child(name)}[{i++}]";
                if (element.ValueKind != JsonValueKind.Object) throw Bad(Package, path + " is not an object");
                nodes.Add(new Node(Package, element, path));
            }
            return nodes;
        }

        public InvalidDataException Refuse(string name, string why) => Bad(Package, Child(name) + " " + why);

        private string Child(string name) => Path.Length == 0 ? name : Path + "." + name;

        private JsonElement? Value(string name) =>
            Element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

        private float Finite(JsonElement v, string name, string why = "must be a finite number") =>
            v.ValueKind == JsonValueKind.Number && v.GetDouble() is var d && double.IsFinite(d) && float.IsFinite((float)d)
                ? (float)d
                : throw Refuse(name, why);
    }
}
