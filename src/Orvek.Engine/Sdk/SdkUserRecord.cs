namespace Orvek.Engine.Sdk;

/// <summary>The user the SDK reports after a login or a change of account. The token is a secret: never log it.</summary>
public sealed record SdkUserRecord(string? UserId, string? UserName, string? Token, string? Message);
