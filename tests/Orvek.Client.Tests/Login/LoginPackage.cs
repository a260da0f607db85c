using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Login;

/// <summary>A login package whose item sits at the login view's address, and variants with a broken child.</summary>
internal static class LoginPackage
{
    public const string Valid = """
    {
      "id": "rsx1bfmj", "name": "Login",
      "items": [
        { "id": "btn01", "name": "LoginButton", "type": "component", "extension": "button", "width": 200, "height": 60,
          "children": [ { "type": "text", "name": "title", "width": 200, "height": 60 } ] },
        { "id": "7fhc2", "name": "LoginView", "type": "component", "width": 1920, "height": 1080,
          "children": [
            { "type": "input", "name": "account", "x": 800, "y": 400, "width": 320, "height": 50, "text": "authored" },
            { "type": "input", "name": "password", "x": 800, "y": 480, "width": 320, "height": 50 },
            { "src": "btn01", "name": "loginBtn", "x": 860, "y": 580, "title": "登录" } ] }
      ]
    }
    """;

    /// <summary>Adds the package with the login item's children as given.</summary>
    public static void Add(string json = Valid) =>
        UIPackage.AddPackage("ui/Login", (name, ext, type) => ext == ".json" ? json : null);

    public static string WithChild(string from, string to) => Valid.Replace(from, to, StringComparison.Ordinal);
}
