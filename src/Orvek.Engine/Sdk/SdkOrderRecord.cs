/*
 * Carries one order's data into Pay, where the simulation reads just two of its fields.
 */
namespace Orvek.Engine.Sdk;

/// <summary>One order handed to the SDK's pay operation.</summary>
public sealed class SdkOrderRecord
{
    public string? GoodsId { get; set; }
    public string? GoodsName { get; set; }
    public string? GoodsDesc { get; set; }
    public string? Quantifier { get; set; }
    /// <summary>
    /// Returned unchanged as the pay result's ExtraParam.
    /// </summary>
    public string? ExtrasParams { get; set; }
    public int Count { get; set; }
    public double Amount { get; set; }
    public double Price { get; set; }
    public string? CallbackUrl { get; set; }
    /// <summary>
    /// Echoed in the pay result whatever the outcome, which ties it to this order.
    /// </summary>
    public string? CpOrderId { get; set; }
}
