/*
 * Answers property requests from the engine for HostObject instances. The single shared instance
 * keeps no state: each call casts the object it is given to HostObject and takes the bridge,
 * binding and target from there, so it must only serve that type. Named requests go to the binding
 * first, with length as a fallback computed from the target. Indexed requests and iteration go to
 * HostElements.
 */
using System.Collections;
using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// Member access on host objects, by name through the object's binding and the bindings of its bases; host arrays and
/// lists also answer indices, <c>length</c> and iteration (see <see cref="HostElements"/>).
/// </summary>
internal sealed class InstanceOperations : FastObjectOperations
{
    private const V8FastHostPropertyFlags Element =
        V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Writable | V8FastHostPropertyFlags.Enumerable;

    public static readonly InstanceOperations Instance = new();

    public override string GetFriendlyName(IV8FastHostObject instance) => ((HostObject)instance).Binding.DisplayName;

    public override void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
    {
        var self = (HostObject)instance;
        // Stays false for properties and length, whose values can change between reads; only
        // methods turn it on.
        isCacheable = false;
        var member = self.Binding.FindInstanceMember(name);
        if (member is MemberCallback method)
        {
            isCacheable = true;
            // The staged form shares one unbound host method per type and name and receives self
            // as the default object to run on. The other form creates a HostMethod bound to self
            // on each read that gets here.
            if (self.Binding.InstanceTakesBytes(name))
                value.Set(self.Bridge.StagedMethod(self.Binding.UnboundMethod(name, method), self));
            else
                value.Set(new HostMethod(self.Bridge, self, method, name));
        }
        else if (member is PropertyEntry property)
        {
            property.Getter(self.Bridge, self, default, 0, value);
        }
        else if (name == HostElements.LengthName && HostElements.Count(self.Target) is var count and >= 0)
        {
            value.Set(count);
        }
    }

    public override void SetProperty(IV8FastHostObject instance, string name, in V8FastArg value)
    {
        var self = (HostObject)instance;
        // The setter receives the HostObject and not just its target, so that for a structure it
        // can replace the boxed copy.
        if (self.Binding.FindInstanceMember(name) is PropertyEntry { Setter: { } setter })
            setter(self.Bridge, self, value);
    }

    public override V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, string name)
    {
        var self = (HostObject)instance;
        // The arm for a present setter must precede the plain PropertyEntry arm, which would match
        // writable properties too. Methods and length are not marked enumerable.
        return self.Binding.FindInstanceMember(name) switch
        {
            PropertyEntry { Setter: not null } => V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Writable | V8FastHostPropertyFlags.Enumerable,
            PropertyEntry => V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Enumerable,
            MemberCallback => V8FastHostPropertyFlags.Available,
            _ when name == HostElements.LengthName && HostElements.Count(self.Target) >= 0 => V8FastHostPropertyFlags.Available,
            _ => V8FastHostPropertyFlags.None,
        };
    }

    public override IEnumerable<string> GetPropertyNames(IV8FastHostObject instance) =>
        ((HostObject)instance).Binding.InstancePropertyNames();

    public override void GetProperty(IV8FastHostObject instance, int index, in V8FastResult value)
    {
        var self = (HostObject)instance;
        HostElements.Get(self.Bridge, self.Target, index, value);
    }

    public override void SetProperty(IV8FastHostObject instance, int index, in V8FastArg value) =>
        HostElements.Set((HostObject)instance, index, value);

    public override V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, int index) =>
        (uint)index < (uint)HostElements.Count(((HostObject)instance).Target) ? Element : V8FastHostPropertyFlags.None;

    /// <summary>
    /// Enumerable.Range throws on a negative count, so a target without elements is clamped to 0
    /// and yields no indices; a count of 3 yields 0, 1 and 2.
    /// </summary>
    public override IEnumerable<int> GetPropertyIndices(IV8FastHostObject instance) =>
        Enumerable.Range(0, Math.Max(0, HostElements.Count(((HostObject)instance).Target)));

    public override IV8FastEnumerator CreateEnumerator(IV8FastHostObject instance)
    {
        var self = (HostObject)instance;
        // A string is enumerable in .NET too, but is excluded here and gets the base enumerator
        // like any target that is not enumerable.
        return self.Target is IEnumerable items and not string
            ? HostElements.Enumerate(self.Bridge, items)
            : base.CreateEnumerator(instance);
    }
}
