using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Bench.Scripting;

/// <summary>The same method written by hand against the fast host object API: the floor a binding can reach.</summary>
public sealed class HandWrittenAdder : V8FastHostObject<HandWrittenAdder>
{
    private readonly Adder _adder = new();

    static HandWrittenAdder()
    {
        Configure(static configuration => configuration.AddMethodGetter("Add",
            static (HandWrittenAdder self, in V8FastArgs args, in V8FastResult result) =>
                result.Set(self._adder.Add(args.GetInt32(0), args.GetInt32(1)))));
    }
}
