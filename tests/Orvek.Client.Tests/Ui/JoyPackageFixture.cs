using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

/// <summary>
/// A small "Joy" package in our JSON package format, served as the toolkit's built-in package
/// loader for the time of a test. The view covers a 1920 × 1080 root: the touch area is its
/// lower-left quarter, the base ring (200 × 200) rests centred on (250, 880), the button is
/// 100 × 100 with its thumb.
/// </summary>
internal sealed class JoyPackageFixture : IDisposable
{
    public const string Json = """
        { "id": "joy01", "name": "Joy", "items": [
          { "id": "btn01", "name": "JoyButton", "type": "component", "extension": "button", "width": 100, "height": 100,
            "children": [ { "type": "image", "name": "thumb", "x": 40, "y": 0, "width": 20, "height": 40 } ] },
          { "id": "main01", "name": "Joy", "type": "component", "width": 1920, "height": 1080,
            "children": [
              { "type": "image", "name": "joystick_touch", "x": 0, "y": 540, "width": 960, "height": 540, "alpha": 0 },
              { "type": "image", "name": "joystick_center", "x": 150, "y": 780, "width": 200, "height": 200 },
              { "src": "btn01", "name": "joystick", "x": 200, "y": 830 } ] } ] }
        """;

    private readonly LoadResource? saved = UIPackage.builtinLoader;

    public JoyPackageFixture(string? json = Json)
    {
        UIPackage.builtinLoader = (name, extension, type) =>
            name == "Joy" && extension == ".json" && type == typeof(string) ? json : null;
    }

    public void Dispose() => UIPackage.builtinLoader = saved;
}
