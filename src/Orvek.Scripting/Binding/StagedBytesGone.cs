using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>The mark by which a staged delivery's script side says that an object it kept weakly is gone.</summary>
internal sealed class StagedBytesGone : FastObjectOperations, IV8FastHostObject
{
    public IV8FastHostObjectOperations Operations => this;

    public override string GetFriendlyName(IV8FastHostObject instance) => "gone";

    public override void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
    {
        isCacheable = false;
    }
}
