using System.Text;

namespace Orvek.Engine.Content;

/// <summary>A designer data asset in its JSON form.</summary>
public sealed class DataAsset(string name, byte[] json)
{
    public string Name { get; } = name;

    public byte[] Json { get; } = json;

    public string Text => Encoding.UTF8.GetString(Json);
}
