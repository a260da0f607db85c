using Orvek.Engine.Content;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Templates;

/// <summary>What templates draw on from the content: templates by name, and the pictures their renderers name.</summary>
public interface ITemplateContent
{
    /// <summary>The template asset loaded under the name, or null when none loads.</summary>
    Task<TemplateAsset?> LoadTemplate(string name);

    /// <summary>The picture of a texture key, or null when it cannot be loaded.</summary>
    Task<ITexture?> LoadTexture(string key);
}
