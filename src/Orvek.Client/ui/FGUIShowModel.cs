using Orvek.Client.Assets;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;
using OrvekTS;

/// <summary>
/// Puts a model straight into a UI screen through a UI holder. Keeps nothing: every call makes
/// new instances that the caller owns; only the templates stay cached in the asset manager.
/// No fallback models here: a key that loads nothing fails the call.
/// </summary>
public class FGUIShowModel
{
    public static async Task<UiSceneHolder> GetWrapper(string resKey, float scale = 1f)
    {
        var model = await Load(resKey, null);
        model.Transform.LocalScale = new Vector3(scale, scale, scale);
        return new UiSceneHolder(model);
    }

    public static async Task<UiSceneHolder> GetCreateModel(string bodyName, string equipName, float scale = 1f) =>
        new(await MakeBody(bodyName, equipName, scale));

    public static async Task<UiSceneHolder> GetCreateModel_1(UiSceneHolder uiHolder, string bodyName, string equipName, float scale = 1f)
    {
        var body = await MakeBody(bodyName, equipName, scale);
        if (uiHolder is null)
        {
            // The body was made for a holder that is not there; nothing would ever own it.
            EngineObject.Destroy(body);
            throw new ArgumentNullException(nameof(uiHolder), "No UI holder to show the model in.");
        }

        uiHolder.SetTarget(body);
        return uiHolder;
    }

    public static UiSceneHolder? ShowHpMp() => null;

    private static async Task<SceneObject> MakeBody(string? bodyName, string? equipName, float scale)
    {
        var body = await Load(bodyName, null);
        if (body.GetComponent<GameObjectContainer>() is { } container && container.Get(0) is { } root
            && EngineObject.IsAlive(root) && !string.IsNullOrEmpty(equipName))
        {
            try
            {
                await Load(equipName, root.Transform);
            }
            catch
            {
                // A body whose equipment cannot be made is not handed out half built.
                EngineObject.Destroy(body);
                throw;
            }
        }

        body.Transform.LocalScale = new Vector3(scale, scale, scale);
        return body;
    }

    private static async Task<SceneObject> Load(string? key, Transform? parent)
    {
        var template = key is null ? null : await AssetsPackageMgr.Instance.LoadAsset<Orvek.Engine.Content.TemplateAsset>(key);
        if (template is null) throw new ArgumentException("No model template loads under the key \"" + key + "\".", nameof(key));
        return await AssetTemplates.Current.InstantiateAsync(template, parent);
    }
}
