using Orvek.Engine.Content;

/// <summary>The built-in file query: answered from the built-in list; the game has no delivered files.</summary>
public sealed class GameQueryServices : IBuiltinQueryServices
{
    public bool QueryStreamingAssets(string packageName, string fileName) => StreamingAssetsHelper.FileExists(packageName, fileName);

    public bool QueryDeliveryFiles(string packageName, string fileName) => false;

    public DeliveryFileInfo GetDeliveryFileInfo(string packageName, string fileName) => throw new NotImplementedException();
}
