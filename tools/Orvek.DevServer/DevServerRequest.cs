namespace Orvek.DevServer;

/// <summary>What the server saw of one request, for tests to check.</summary>
public sealed record DevServerRequest(string Method, string Path, string? Range, int Status);
