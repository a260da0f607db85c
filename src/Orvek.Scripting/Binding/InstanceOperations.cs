using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>Member access on host objects, by name through the object's binding and the bindings of its bases.</summary>
internal sealed class InstanceOperations : FastObjectOperations
{
    public static readonly InstanceOperations Instance = new();

    public override string GetFriendlyName(IV8FastHostObject instance) => ((HostObject)instance).Binding.DisplayName;

    public override void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
    {
        var self = (HostObject)instance;
        isCacheable = false;
        var member = self.Binding.FindInstanceMember(name);
        if (member is MemberCallback method)
        {
            isCacheable = true;
            value.Set(new HostMethod(self.Bridge, self, method, name));
        }
        else if (member is PropertyEntry property)
        {
            property.Getter(self.Bridge, self, default, value);
        }
    }

    public override void SetProperty(IV8FastHostObject instance, string name, in V8FastArg value)
    {
        var self = (HostObject)instance;
        if (self.Binding.FindInstanceMember(name) is PropertyEntry { Setter: { } setter })
            setter(self.Bridge, self, value);
    }

    public override V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, string name) =>
        ((HostObject)instance).Binding.FindInstanceMember(name) switch
        {
            PropertyEntry { Setter: not null } => V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Writable | V8FastHostPropertyFlags.Enumerable,
            PropertyEntry => V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Enumerable,
            MemberCallback => V8FastHostPropertyFlags.Available,
            _ => V8FastHostPropertyFlags.None,
        };

    public override IEnumerable<string> GetPropertyNames(IV8FastHostObject instance) =>
        ((HostObject)instance).Binding.InstancePropertyNames();
}
