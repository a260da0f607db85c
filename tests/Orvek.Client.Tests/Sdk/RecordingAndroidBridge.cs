/*
 * Plays both the bridge and the activity it hands out, so calls made on the activity land in the
 * list that a test reads.
 */
using Orvek.Engine.Sdk;

namespace Orvek.Client.Tests.Sdk;

internal sealed class RecordingAndroidBridge : IAndroidActivityBridge, IAndroidObject
{
    public bool HasActivity { get; set; } = true;
    public List<(string Method, string?[] Args)> Calls { get; } = new();

    public IAndroidObject? GetCurrentActivity() => HasActivity ? this : null;

    public void Call(string methodName, params string?[] args) => Calls.Add((methodName, args));
}
