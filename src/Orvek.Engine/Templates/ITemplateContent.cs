using Orvek.Engine.Content;
using Orvek.Engine.Models;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Templates;

/// <summary>What templates draw on from the content: templates by name, the pictures their renderers name and the models their objects name.</summary>
public interface ITemplateContent
{
    /// <summary>The template asset loaded under the name, or null when none loads.</summary>
    Task<TemplateAsset?> LoadTemplate(string name);

    /// <summary>The picture of a texture key, or null when it cannot be loaded.</summary>
    Task<ITexture?> LoadTexture(string key);

    /// <summary>The model of a content key, or null when none loads.</summary>
    Task<ModelAsset?> LoadModel(string key);
}
