namespace Orvek.Engine.Content;

/// <summary>Tells which bundle files ship inside the application or were delivered beside it.</summary>
public interface IBuiltinQueryServices
{
    bool QueryStreamingAssets(string packageName, string fileName);

    bool QueryDeliveryFiles(string packageName, string fileName);

    DeliveryFileInfo GetDeliveryFileInfo(string packageName, string fileName);
}
