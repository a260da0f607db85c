/*
 * Forms main and fallback download addresses by joining a base and file name with a slash.
 */
using Orvek.Engine.Content;

namespace Orvek.Engine.Tests.Content;

internal sealed class TestRemote(string main, string fallback) : IRemoteServices
{
    public string GetRemoteMainURL(string fileName) => main + "/" + fileName;

    public string GetRemoteFallbackURL(string fileName) => fallback + "/" + fileName;
}
