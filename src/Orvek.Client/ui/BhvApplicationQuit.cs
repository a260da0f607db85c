using Orvek.Client.Host;
using Orvek.Engine.Core;

/// <summary>Shuts the asset-bundle system down when the application quits through an open gate.</summary>
public class BhvApplicationQuit : Component
{
    protected override void OnCreate() => KeepAcrossSceneLoads(SceneObject);

    protected override void OnApplicationQuit()
    {
        if (WindowsQuit.GetIsQuit())
        {
            BootServices.Current.AssetSystem.Destroy();
        }
    }
}
