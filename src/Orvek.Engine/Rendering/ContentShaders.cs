using Orvek.Engine.Content;
using Orvek.Engine.Core;

namespace Orvek.Engine.Rendering;

/// <summary>Makes the shader files of a content package findable by the names they declare.</summary>
public static class ContentShaders
{
    public const string AssetType = "shader";

    /// <summary>
    /// Loads every shader file the package lists and puts them in place of the shaders of an earlier
    /// content. A file that does not load or does not read is reported and left out; the others
    /// still come in, and a built-in shader of its name stays in use.
    /// </summary>
    public static async Task LoadAsync(ContentPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        var shaders = new List<Shader>();
        foreach (var info in package.GetAssetInfosOfType(AssetType))
        {
            var handle = package.LoadAssetAsync(info.Address);
            try
            {
                await handle;
                if (handle.Status != OperationStatus.Succeeded || handle.AssetObject is not ShaderAsset asset)
                {
                    EngineLog.Error($"The shader file \"{info.Address}\" did not load: {handle.LastError}");
                    continue;
                }

                shaders.Add(ShaderFile.Parse(asset.Text, info.Address));
            }
            catch (InvalidDataException e)
            {
                EngineLog.Error(e.Message);
            }
            finally
            {
                // The source stays with the shader; the handle is not needed any more.
                handle.Release();
            }
        }

        Shader.UseContentShaders(shaders);
    }

    /// <summary>Forgets the content's shaders, as when its content system goes away; the built-in ones remain.</summary>
    public static void Unload() => Shader.UseContentShaders([]);
}
