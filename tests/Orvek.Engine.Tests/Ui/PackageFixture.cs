/*
 * Supplies the package that the package tests load, as a JSON description and one picture stored
 * in memory under the paths a loader asks for. Ids, names, child order and sizes are asserted
 * literally in those tests, so a change here has to be matched there.
 */
namespace Orvek.Engine.Tests.Ui;

/// <summary>A small package with one of each kind of child.</summary>
internal static class PackageFixture
{
    public const string Json = """
    {
      "id": "pk01abcd", "name": "Bag",
      "items": [
        { "id": "img1", "name": "coin", "type": "image", "file": "pics/coin.png" },
        { "id": "btn1", "name": "Button", "type": "component", "extension": "button", "toggle": true,
          "width": 120, "height": 40,
          "children": [ { "type": "text", "name": "title", "width": 120, "height": 40, "align": "center" } ] },
        { "id": "bar1", "name": "Bar", "type": "component", "extension": "progress", "width": 200, "height": 20,
          "children": [
            { "type": "image", "name": "bar", "width": 200, "height": 20, "color": "#00FF00" },
            { "type": "text", "name": "title", "width": 200, "height": 20 } ] },
        { "id": "main1", "name": "Main", "type": "component", "width": 800, "height": 600, "opaque": true,
          "children": [
            { "type": "image", "name": "bg", "src": "img1", "width": 800, "height": 600 },
            { "type": "group", "name": "box", "visible": false },
            { "type": "text", "name": "Tip", "text": "提示", "fontSize": 30, "color": "#FF0000", "group": "box" },
            { "src": "btn1", "name": "ok", "x": 10, "y": 500, "title": "确定", "group": "box" },
            { "src": "bar1", "name": "n2", "x": 300, "y": 20, "value": 25, "max": 100 },
            { "type": "loader", "name": "icon", "x": 600, "y": 20, "width": 64, "height": 64, "url": "ui://pk01abcdimg1" },
            { "type": "input", "name": "account", "x": 10, "y": 100, "width": 300, "height": 40 },
            { "src": "ui://Bag/Inner", "name": "inner", "x": 400, "y": 300 } ] },
        { "id": "inn1", "name": "Inner", "type": "component", "width": 50, "height": 50,
          "children": [ { "type": "image", "name": "dot", "width": 5, "height": 5 } ] }
      ]
    }
    """;

    /// <summary>
    /// Each call builds a new store with a new texture. The picture's path is the item's file,
    /// pics/coin.png, taken from the folder that holds Bag.json.
    /// </summary>
    public static MemoryPackageFiles Files() => new MemoryPackageFiles()
        .Add("ui/Bag.json", Json)
        .Add("ui/pics/coin.png", new FakeTexture(32, 32));
}
