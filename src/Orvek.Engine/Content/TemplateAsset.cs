using System.Text;

namespace Orvek.Engine.Content;

/// <summary>A scene-object template in its JSON form; the scene layer builds objects from it.</summary>
public sealed class TemplateAsset(string name, byte[] json)
{
    public string Name { get; } = name;

    public byte[] Json { get; } = json;

    public string Text => Encoding.UTF8.GetString(Json);
}
