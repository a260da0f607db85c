namespace Orvek.Engine.Content;

/// <summary>A bundle file delivered to the device by other means than this system.</summary>
public sealed record DeliveryFileInfo(string DeliveryFilePath);
