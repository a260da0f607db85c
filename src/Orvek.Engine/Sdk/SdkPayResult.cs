namespace Orvek.Engine.Sdk;

/// <summary>
/// What the SDK hands back after a pay attempt. It comes from the client side and proves nothing:
/// only the game server's own confirmation counts as payment.
/// </summary>
public sealed record SdkPayResult(string? OrderId, string? CpOrderId, string? ExtraParam);
