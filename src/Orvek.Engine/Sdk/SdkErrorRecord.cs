/*
 * Carries a failure's text, possibly null, to OnInitFailed and OnLoginFailed.
 */
namespace Orvek.Engine.Sdk;

public sealed record SdkErrorRecord(string? Message);
