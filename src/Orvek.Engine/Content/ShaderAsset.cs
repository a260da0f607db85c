using System.Text;

namespace Orvek.Engine.Content;

/// <summary>A shader file of the content as stored; the drawing layer reads it and finds it by the name it declares.</summary>
public sealed class ShaderAsset(string name, byte[] source)
{
    public string Name { get; } = name;

    public byte[] Source { get; } = source;

    public string Text => Encoding.UTF8.GetString(Source);
}
