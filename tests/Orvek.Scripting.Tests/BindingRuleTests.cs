/*
 * Runs script snippets in a real V8 environment and compares what comes back with the binding
 * convention: overload choice, number conversion, identity, byte buffers, callbacks and reachable
 * names. xUnit builds a new instance of the class for each case, so each case has its own
 * environment and leaves no globals behind. Many tests first store fixtures on globalThis, then
 * evaluate a second snippet with Run, or with Error where a throw is expected. Top-level
 * declarations made through Run stay visible to later snippets of the same test, while code given
 * to Error runs inside a function and keeps its declarations to itself.
 */
using Fixtures;

namespace Orvek.Scripting.Tests;

/// <summary>The binding convention, from real V8 over generated bindings of the fixture types.</summary>
public class BindingRuleTests : IDisposable
{
    private readonly Env _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Ends with a dot so that a type name can follow directly, and is a constant because some
    /// InlineData attributes below concatenate it.
    /// </summary>
    private const string F = "host.Fixtures.";

    /// <summary>
    /// The expected text lists what the method received: a null first argument shows as False,
    /// omitted trailing arguments as 0, 0, False and 0. A null callback is accepted, and 2.9
    /// arrives in an integer parameter as 2.
    /// </summary>
    [Theory]
    [InlineData("t.loop(t, f)", "True,0,0,False,0")]
    [InlineData("t.loop(t, f, 1.5)", "True,1.5,0,False,0")]
    [InlineData("t.loop(null, f, 1, 7, true, 2)", "False,1,7,True,2")]
    [InlineData("t.loop(t, null, 0, 2.9)", "True,0,2,False,0")]
    public void Optional_parameters_take_their_declared_defaults(string call, string expected)
    {
        _env.Run("globalThis.t = new " + F + "Ticker(); globalThis.f = (dt) => {};" + call);
        Assert.Equal(expected, _env.Run("t.LastLoop"));
    }

    /// <summary>
    /// The cases are too few arguments, one more than the six allowed, a string for a number, a
    /// number for a function, and a number for a boolean. The last shows that 1 is not taken as
    /// true.
    /// </summary>
    [Theory]
    [InlineData("t.loop(t)")]
    [InlineData("t.loop(t, f, 1, 0, true, 0, 5)")]
    [InlineData("t.loop(t, f, 'x')")]
    [InlineData("t.loop(t, 5)")]
    [InlineData("t.loop(t, f, 1, 1, 1)")]
    public void A_checking_method_without_a_fitting_candidate_raises_invalid_arguments(string call)
    {
        _env.Run("globalThis.t = new " + F + "Ticker(); globalThis.f = (dt) => {};");
        Assert.Equal("invalid arguments to loop", _env.Error(call));
        // The Ticker is new, so a null LastLoop proves that the arguments were refused before the
        // method body ran.
        Assert.Null(_env.Run("t.LastLoop"));
    }

    /// <summary>
    /// The first argument fills the fixed string parameter and only the rest are counted, so ('X',
    /// 1, 'a') gives 2. With nothing left over the method gets an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData("h.eventFunc('X')", 0, "")]
    [InlineData("h.eventFunc('X', 1, 'a')", 2, "1|a")]
    [InlineData("h.eventFunc(null, true)", 1, "True")]
    public void A_variable_list_gathers_the_remaining_arguments(string call, int count, string joined)
    {
        _env.Run("globalThis.h = new " + F + "Hub();" + call);
        // Passing the evaluated h through the bridge yields its HostObject, whose Target is the
        // Hub itself, so the gathered array can be inspected directly in C#.
        var hub = (Hub)((Orvek.Scripting.Binding.HostObject)_env.Environment.Bridge.ToScript(_env.Run("h"))!).Target;
        Assert.Equal(count, hub.LastArgs!.Length);
        Assert.Equal(joined, string.Join("|", hub.LastArgs));
    }

    /// <summary>
    /// The fixed parameter must be present and must be a string or null: 5 is refused here, while
    /// null passes in the test above.
    /// </summary>
    [Theory]
    [InlineData("h.eventFunc()")]
    [InlineData("h.eventFunc(5)")]
    public void A_variable_list_still_checks_its_fixed_parameters(string call)
    {
        _env.Run("globalThis.h = new " + F + "Hub()");
        Assert.Equal("invalid arguments to eventFunc", _env.Error(call));
    }

    /// <summary>
    /// A script number says nothing of the host type it is meant for, so 5 and 65.7 both go to the
    /// char overload, the latter cut to 65. A bigint and a boolean have kinds of their own and
    /// reach the long and bool overloads.
    /// </summary>
    [Theory]
    [InlineData("C.GetBytes(5)", "char:5")]
    [InlineData("C.GetBytes(65.7)", "char:65")]
    [InlineData("C.GetBytes(5n)", "long:5")]
    [InlineData("C.GetBytes(true)", "bool")]
    public void A_plain_number_picks_the_first_numeric_overload(string call, string expected)
    {
        _env.Run("globalThis.C = " + F + "Converter");
        Assert.Equal(expected, _env.Run(call));
    }

    /// <summary>
    /// A byte array and a char array each find their own overload by element type, and the two
    /// extra numbers select the range overload by count. The plain 1.5 lands on short and loses its
    /// fraction.
    /// </summary>
    [Theory]
    [InlineData("w.Write(1.5)", "short:1")]
    [InlineData("w.Write(W.MakeBytes(3))", "bytes:3")]
    [InlineData("w.Write(W.MakeChars(2))", "chars:2")]
    [InlineData("w.Write(W.MakeBytes(4), 1, 2)", "range:1,2")]
    public void Host_objects_are_told_apart_by_their_type(string call, string expected)
    {
        _env.Run("globalThis.W = " + F + "Writer; globalThis.w = new W();" + call);
        Assert.Equal(expected, _env.Run("w.Last"));
    }

    /// <summary>
    /// A script array is not converted element by element, so [1, 2] fits neither the byte nor the
    /// char overload. Callers need a host array, such as the one MakeBytes returns.
    /// </summary>
    [Theory]
    [InlineData("w.Write([1, 2])")]
    [InlineData("w.Write('x', 1)")]
    [InlineData("w.Write()")]
    public void Script_arrays_never_match_host_arrays(string call)
    {
        _env.Run("globalThis.w = new " + F + "Writer()");
        Assert.Equal("invalid arguments to Write", _env.Error(call));
    }

    /// <summary>
    /// Such types can still be named from script, but constructing them fails with the same message
    /// whether no arguments or two are given.
    /// </summary>
    [Theory]
    [InlineData("Converter")]
    [InlineData("IShape")]
    [InlineData("ShapeBase")]
    public void Static_abstract_and_interface_types_refuse_construction(string name)
    {
        Assert.Equal("invalid arguments to Fixtures." + name + " constructor", _env.Error("new " + F + name + "()"));
        Assert.Equal("invalid arguments to Fixtures." + name + " constructor", _env.Error("new " + F + name + "(1, 2)"));
    }

    /// <summary>
    /// A structure accepts either no arguments, which leaves its members at zero and null, or the
    /// full list of seven. Anything between is refused.
    /// </summary>
    [Fact]
    public void A_structure_constructor_checks_its_count()
    {
        Assert.Equal("0|null", _env.Run("const p = new " + F + "PoolInfo(); p.Unused + '|' + p.Name"));
        Assert.Equal("b|7", _env.Run("const q = new " + F + "PoolInfo('b', 1, 2, 3, 4, 5, 7); q.Name + '|' + q.Removed"));
        Assert.Equal("invalid arguments to Fixtures.PoolInfo constructor", _env.Error("new " + F + "PoolInfo(1, 2, 3)"));
        // The count of seven is right here, but the first argument is a number where the
        // constructor takes a string, so kind is checked as well as count.
        Assert.Equal("invalid arguments to Fixtures.PoolInfo constructor", _env.Error("new " + F + "PoolInfo(1, 2, 3, 4, 5, 6, 7)"));
    }

    /// <summary>
    /// Record gets its level from the constructor chosen: 0 with no argument, 1 with a name alone,
    /// and the given number, 7.8 cut to 7, with both.
    /// </summary>
    [Theory]
    [InlineData("new R().Name + '|' + new R().Level", "none|0")]
    [InlineData("new R('a').Name + '|' + new R('a').Level", "a|1")]
    [InlineData("new R('b', 7.8).Level", "7")]
    [InlineData("new R(null).Name", "")]
    [InlineData("new host.Fixtures.Plain(1, 'x', {}).Made", "1")]
    [InlineData("new host.Fixtures.Plain().event", "2")]
    public void Checked_constructors_choose_by_count_and_kind(string code, string expected)
    {
        _env.Run("globalThis.R = " + F + "Record");
        // Convert.ToString turns a null result into an empty string, which is why the null name is
        // expected as "". It also lets numbers and strings share one expected column.
        Assert.Equal(expected, Convert.ToString(_env.Run(code), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Refused are a number for the name, a string for the level, and a third argument that no
    /// constructor takes.
    /// </summary>
    [Theory]
    [InlineData("new R(5)")]
    [InlineData("new R('a', 'b')")]
    [InlineData("new R('a', 1, 2)")]
    public void Checked_constructors_refuse_other_argument_lists(string code)
    {
        _env.Run("globalThis.R = " + F + "Record");
        Assert.Equal("invalid arguments to Fixtures.Record constructor", _env.Error(code));
    }

    [Fact]
    public void Enums_indexers_and_nullable_results_cross()
    {
        _env.Run("globalThis.r = new " + F + "Record('n')");
        // An enum value crosses as its number, in both directions: Mood.Cross reads as 5 and can
        // be assigned as such.
        Assert.Equal(2.0, _env.Run("r.Mood"));
        Assert.Equal(5.0, _env.Run("r.Mood = " + F + "Mood.Cross; r.Mood"));
        // An indexer has no bracket syntax here; it is reached through its get_Item and set_Item
        // methods.
        Assert.Equal("v", _env.Run("r.set_Item('k', 'v'); r.get_Item('k')"));
        Assert.Equal("4 null", _env.Run("r.Maybe(true) + ' ' + r.Maybe(false)"));
        // Assigning the read-only Level raises nothing and changes nothing, so the next line still
        // reads the 1 set by the one-argument constructor. An unknown member reads as undefined.
        Assert.Equal("undefined", _env.Run("r.Level = 9; typeof r.NoSuchMember"));
        Assert.Equal(1.0, _env.Run("r.Level"));
    }

    /// <summary>
    /// Without checks there is no "invalid arguments" error: surplus arguments are ignored, and
    /// missing ones read as 0 or null according to the parameter's type.
    /// </summary>
    [Fact]
    public void A_member_without_checks_reads_by_position()
    {
        _env.Run("globalThis.t = new " + F + "Ticker()");
        Assert.Equal("4:x", _env.Run("t.plain(4.9, 'x', 'surplus', 9)"));
        Assert.Equal("0:null", _env.Run("t.plain()"));
    }

    /// <summary>
    /// The fraction goes first, then the range is capped, then the low bits are kept. Short(65537)
    /// fits 32 bits, and its low 16 bits are 1. Byte(1e20) is capped at 2147483647, whose low 8
    /// bits are all set, giving 255 rather than 0. UInt wraps -1 to 4294967295 but caps 5e9 at that
    /// same value. NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData("Int(2.9)", 2.0)]
    [InlineData("Int(-2.9)", -2.0)]
    [InlineData("Int(NaN)", 0.0)]
    [InlineData("Int(1e20)", 2147483647.0)]
    [InlineData("Int(-1e20)", -2147483648.0)]
    [InlineData("UInt(-1)", 4294967295.0)]
    [InlineData("UInt(5e9)", 4294967295.0)]
    [InlineData("Short(65537)", 1.0)]
    [InlineData("Short(32768)", -32768.0)]
    [InlineData("UShort(-1)", 65535.0)]
    [InlineData("Byte(257.5)", 1.0)]
    [InlineData("SByte(255)", -1.0)]
    [InlineData("Byte(1e20)", 255.0)]
    public void Integers_truncate_saturate_then_keep_the_low_bits(string call, double expected)
    {
        Assert.Equal(expected, Convert.ToDouble(_env.Run(F + "Numbers." + call)));
    }

    [Fact]
    public void Floats_are_widened_and_64_bit_integers_cross_as_bigints()
    {
        // A float has no short decimal form once widened to the script's double, so 0.03 shows as
        // 0.029999999329447746. Script code that compares with the literal 0.03 would not match.
        Assert.Equal("0.029999999329447746", _env.Run("String(" + F + "Numbers.UpdateCd)"));
        Assert.Equal("1.399999976158142", _env.Run("String(" + F + "Numbers.RoleScale)"));
        Assert.Equal("0.10000000149011612", _env.Run("String(" + F + "Numbers.Float(0.1))"));
        Assert.Equal("bigint -9223372036854775803", _env.Run("const b = " + F + "Numbers.Big(); typeof b + ' ' + b"));
        // The same 64 bits are read as unsigned: 2^64 - 9223372036854775803 = 9223372036854775813.
        // Likewise -1n below becomes 2^64 - 1. A script number could not hold these values
        // exactly, hence the bigint.
        Assert.Equal("9223372036854775813", _env.Run(F + "Numbers.Bits(b)"));
        Assert.Equal("-1", _env.Run("String(" + F + "Numbers.Long(-1n))"));
        Assert.Equal("18446744073709551615", _env.Run(F + "Numbers.Bits(-1n)"));
    }

    [Fact]
    public void Constants_and_read_only_members_have_no_setter()
    {
        // Both assignments are ignored without an error, so the test has to read the values again
        // to see that they held.
        _env.Run(F + "Numbers.UpdateCd = 5; " + F + "Numbers.RoleScale = 5;");
        Assert.Equal("0.029999999329447746 1.399999976158142", _env.Run("String(" + F + "Numbers.UpdateCd) + ' ' + " + F + "Numbers.RoleScale"));
    }

    [Fact]
    public void Structures_cross_as_copies()
    {
        // Reading Offset hands out a copy, so writing 9 to o.x leaves the host's x at 1.
        Assert.Equal(1.0, Convert.ToDouble(_env.Run("const o = " + F + "Numbers.Offset; o.x = 9; " + F + "Numbers.Offset.x")));
        Assert.Equal(9.0, Convert.ToDouble(_env.Run("o.x")));
        // A changed copy takes effect only when assigned back. Sum then gives 11, the new 9 plus
        // the 2 that was not touched.
        Assert.Equal(11.0, Convert.ToDouble(_env.Run(F + "Numbers.Offset = o; " + F + "Numbers.Offset.Sum()")));
        // Each read makes a new object, so === cannot be used to compare structures.
        Assert.False((bool)_env.Run(F + "Numbers.Offset === " + F + "Numbers.Offset")!);
        // Operators are static op_ methods, with overloads for either operand order: (1,2)+(3,4)
        // is (4,6), (1,2)*2 is (2,4) and 3*(1,2) is (3,6).
        Assert.Equal("4,6|2,4|3,6", _env.Run("const S = " + F + "Spot; const a = new S(1, 2); const c = S.op_Addition(a, new S(3, 4)); const d = S.op_Multiply(a, 2); const e = S.op_Multiply(3, a); [c.x + ',' + c.y, d.x + ',' + d.y, e.x + ',' + e.y].join('|')"));
    }

    /// <summary>
    /// The script passes an ordinary object in the out position. The call fills its value property,
    /// while the return value comes back as usual.
    /// </summary>
    [Fact]
    public void Out_parameters_come_back_through_a_holder()
    {
        Assert.Equal("text of a.js|Assets/a.js", _env.Run("const ref = {}; const text = new " + F + "Hub().ReadFile('a.js', ref); text + '|' + ref.value"));
    }

    /// <summary>
    /// Removing works only if the same script function maps to the same host delegate both times;
    /// otherwise 'b' would be seen as well.
    /// </summary>
    [Fact]
    public void Events_become_add_and_remove_methods()
    {
        _env.Run("globalThis.h = new " + F + "Hub(); globalThis.seen = []; globalThis.f = (s) => seen.push(s); h.add_Changed(f); h.raise('a'); h.remove_Changed(f); h.raise('b')");
        Assert.Equal("a", _env.Run("seen.join()"));
    }

    /// <summary>
    /// The script catches an ordinary error whose message joins the host exception's message and
    /// its stack, so the failing host method can be found from script logs.
    /// </summary>
    [Fact]
    public void A_host_failure_reaches_the_script_with_its_message_and_stack()
    {
        var text = _env.Error(F + "Buffers.Boom()");
        Assert.StartsWith("c# exception:boom,stack:", text);
        Assert.Contains("Buffers.Boom", text);
    }

    /// <summary>
    /// Square offers its own Describe next to members taken from its bases, and the nested Corner
    /// type is reached as a property of its outer type.
    /// </summary>
    [Fact]
    public void Derived_objects_offer_the_members_of_their_registered_bases()
    {
        Assert.Equal("square|from base|shape", _env.Run("const s = new " + F + "Square(); s.Describe() + '|' + s.BaseOnly() + '|' + s.Kind"));
        Assert.Equal(3.0, _env.Run("new " + F + "Square.Corner().Index"));
    }

    /// <summary>
    /// Bound methods must act like ordinary script functions, including with an arguments object. A
    /// static method such as GetBytes takes no notice of the this it is given, and a constructor
    /// also works through call and bind.
    /// </summary>
    [Theory]
    [InlineData("typeof a.Describe + typeof host.Fixtures.Spot.op_Addition + typeof R", "functionfunctionfunction")]
    [InlineData("a.Describe.call(b)", "square")]
    [InlineData("a.BaseOnly.apply(b, [])", "from base")]
    [InlineData("r1.get_Item.apply(r2, ['k'])", "two")]
    [InlineData("r1.get_Item.call(r2, 'k')", "two")]
    [InlineData("r1.get_Item.bind(r2)('k')", "two")]
    [InlineData("r1.get_Item.bind(r2, 'k')()", "two")]
    [InlineData("(function () { return r1.get_Item.apply(r2, arguments); })('k')", "two")]
    [InlineData("h.eventFunc.apply(h, ['E', 1, 2]); h.LastArgs.length", "2")]
    [InlineData("host.Fixtures.Converter.GetBytes.call(a, 5)", "char:5")]
    [InlineData("R.call(null, 'n', 4).Level", "4")]
    [InlineData("new (R.bind(null, 'n'))().Name", "n")]
    public void Methods_are_functions_that_call_apply_and_bind_run_on_the_given_this(string code, string expected)
    {
        // r1 and r2 hold different values under the same key, so the answer "two" proves that the
        // method ran on r2 although it was read from r1.
        _env.Run("globalThis.R = " + F + "Record; globalThis.a = new " + F + "Square(); globalThis.b = new " + F + "Square();" +
                 "globalThis.r1 = new R('one'); r1.set_Item('k', 'one'); globalThis.r2 = new R('two'); r2.set_Item('k', 'two');" +
                 "globalThis.h = new " + F + "Hub();");
        Assert.Equal(expected, Convert.ToString(_env.Run(code), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A wrong this is not an argument mismatch: the failure carries the "c# exception:" prefix and
    /// not "invalid arguments". The cases cover another host type, a plain object, undefined, a
    /// structure's method and a method that takes bytes.
    /// </summary>
    [Theory]
    [InlineData("r1.get_Item.call(h, 'k')")]
    [InlineData("r1.get_Item.apply({}, ['k'])")]
    [InlineData("r1.get_Item.call(undefined, 'k')")]
    [InlineData("new " + F + "Spot(1, 2).Sum.call(r1)")]
    [InlineData("new " + F + "Splicer('a').Join.call(h, new Uint8Array([1]), new Uint8Array([2]))")]
    public void A_this_of_another_type_reads_as_no_bound_object(string code)
    {
        _env.Run("globalThis.r1 = new " + F + "Record('one'); r1.set_Item('k', 'one'); globalThis.h = new " + F + "Hub();");
        Assert.StartsWith("c# exception:", _env.Error(code));
    }

    /// <summary>
    /// Bytes keep their low 8 bits, so 300 is stored as 44, -1 as 255 and 2.9 as 2. Chars read as
    /// numbers. Writing at index Count appends to a list, reading past the end gives undefined, and
    /// a stored null stays null.
    /// </summary>
    [Theory]
    [InlineData("h.eventFunc('E', 1, 'a'); const args = h.LastArgs; JSON.stringify([args[0], args[1], args.length, args[2] === undefined])", "[1,\"a\",2,true]")]
    [InlineData("const b = W.MakeBytes(3); b[0] = 300; b[1] = -1; b[2] = 2.9; JSON.stringify([...b])", "[44,255,2]")]
    [InlineData("const c = W.MakeChars(2); c[1] = 65; let s = 0; for (const x of c) s += x; s + ':' + Array.from(c).length", "65:2")]
    [InlineData("const l = new L(); const one = new H(); l.Add(one); l[1] = new H(); l.length + ':' + (l[0] === one) + ':' + (l[5] === undefined)", "2:true:true")]
    [InlineData("const l = new L(); l.Add(new H()); const [first] = l; first.self() === first", "True")]
    [InlineData("const l = new L(); l.Add(null); l.length + ':' + l[0]", "1:null")]
    public void Host_arrays_and_lists_read_and_write_like_script_arrays(string code, string expected)
    {
        _env.Run("globalThis.W = " + F + "Writer; globalThis.H = " + F + "Hub; globalThis.h = new H();" +
                 "globalThis.L = host.System.Collections.Generic['List<Fixtures.Hub>'];");
        Assert.Equal(expected, Convert.ToString(_env.Run(code), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// An array cannot grow, and a list grows only at its end, so l[1] on an empty list fails.
    /// Values of the wrong type are refused, and an object that is no list cannot be iterated.
    /// </summary>
    [Theory]
    [InlineData("W.MakeBytes(2)[2] = 1")]
    [InlineData("W.MakeBytes(2)[0] = 'x'")]
    [InlineData("const l = new L(); l[1] = new H()")]
    [InlineData("const l = new L(); l[0] = new " + F + "Ticker()")]
    [InlineData("for (const x of new " + F + "Ticker()) {}")]
    public void Writes_outside_a_list_or_of_another_type_fail(string code)
    {
        _env.Run("globalThis.W = " + F + "Writer; globalThis.H = " + F + "Hub; globalThis.L = host.System.Collections.Generic['List<Fixtures.Hub>'];");
        // Env.Error returns "no error" when nothing was thrown; the exact message is left open
        // here.
        Assert.NotEqual("no error", _env.Error(code));
    }

    [Fact]
    public void Identity_holds_for_host_objects_script_objects_and_callbacks()
    {
        Assert.True((bool)_env.Run("const hub = new " + F + "Hub(); hub.self() === hub")!);
        // A script object that passes through the host comes back as the very same object, not as
        // a copy or a wrapper.
        Assert.True((bool)_env.Run("const o = {a: 1}; hub.echo(o) === o && hub.same(o, o)")!);
        // Binding the same function twice and unbinding it twice ends at 0 only because each
        // crossing yields an equal delegate.
        Assert.Equal(0.0, _env.Run("const g = (s) => {}; hub.bind(g); hub.bind(g); hub.unbind(g); hub.unbind(g); hub.HandlerCount"));
    }

    [Fact]
    public void Callback_shapes_are_registered_or_built_when_they_take_no_value_types()
    {
        // This four-parameter callback takes only reference types, so it works without
        // registration.
        Assert.True((bool)_env.Run("let got; const hub = new " + F + "Hub(); hub.quad((h, a, b, c) => got = [h === hub, a, b, c].join()); got === 'true,a,b,c'")!);
        // A callback with int parameters, or with five parameters, is refused until its shape is
        // registered. The error names the delegate type, which tells the maintainer what to
        // register.
        foreach (var (call, type) in new[] { ("pair((a, b) => {})", "System.Action<int, int>"), ("five(() => {})", "System.Action<Fixtures.Hub, string, string, string, string>") })
        {
            var text = _env.Error("hub." + call);
            Assert.StartsWith("c# exception:", text);
            Assert.Contains(type, text);
        }
        Assert.StartsWith("c# exception:", _env.Error("hub.count((s) => s.length > 1)"));
        // The result type comes first, then the parameter types. The call that failed just above
        // succeeds once this has run.
        _env.Environment.RegisterCallbackShapeWithResult(typeof(bool), typeof(string));
        Assert.Equal(2.0, _env.Run("hub.count((s) => s.length > 1)"));
        _env.Environment.RegisterCallbackShape(typeof(int), typeof(int));
        Assert.Equal(3.0, Convert.ToDouble(_env.Run("let sum = 0; hub.pair((a, b) => sum = a + b); sum")));
    }

    /// <summary>
    /// A view contributes only its own window: subarray(1) of 1,2,3 gives 2,3, and the DataView at
    /// offset 1 with length 2 over 9,8,7 gives 8,7. Long input is summed up as length@first..last.
    /// A method detached from its object still runs on it, unless call, apply or bind name another.
    /// </summary>
    [Theory]
    [InlineData("a.Join(new Uint8Array([1, 2, 3]).subarray(1), new DataView(new Uint8Array([9, 8, 7]).buffer, 1, 2))", "a:2,3|8,7")]
    [InlineData("const u = new Uint8Array([5, 6]); a.Join(u, u)", "a:5,6|5,6")]
    [InlineData("const big = new Uint8Array(300000); big[0] = 1; big[299999] = 2; a.Join(big, big.subarray(299998))", "a:300000@1..2|0,2")]
    [InlineData("const join = a.Join; join(new Uint8Array([1]), new ArrayBuffer(1))", "a:1|0")]
    [InlineData("a.Join.call(b, new Uint8Array([1]), new Uint8Array([2]))", "b:1|2")]
    [InlineData("a.Join.apply(b, [new Uint8Array([3]), new Uint8Array([4])])", "b:3|4")]
    [InlineData("a.Join.bind(b, new Uint8Array([5]))(new Uint8Array([6]))", "b:5|6")]
    [InlineData("typeof a.Join + ' ' + (a.Join === a.Join)", "function true")]
    public void Members_taking_bytes_get_each_buffers_own_bytes_and_run_on_the_right_object(string call, string expected)
    {
        _env.Run("globalThis.a = new " + F + "Splicer('a'); globalThis.b = new " + F + "Splicer('b');");

        Assert.Equal(expected, _env.Run(call));
    }

    [Fact]
    public void Callbacks_get_their_own_copy_of_each_byte_buffer_at_its_place_among_the_arguments()
    {
        // The buffers are kept and read only after Hand has returned, so memory reused between the
        // calls would show up as wrong bytes.
        Assert.Equal("1,2|<7,8,9>|3", _env.Run("""
            const kept = [];
            new host.Fixtures.Splicer('s').Hand((b) => kept.push(b), (x, b, y) => kept.push(x + Array.from(b).join() + y));
            kept.map((k) => typeof k === 'string' ? k : Array.from(k).join()).join('|')
            """));
    }

    [Fact]
    public void A_callback_handed_bytes_gets_each_call_s_own_other_arguments_whether_they_repeat_or_change()
    {
        // The sender repeats, changes, becomes null and returns, so an argument wrongly carried
        // over from the previous call would show as the wrong letter. The last byte equals n; for
        // n = 0 the array is empty and pop gives undefined, which the final replace turns into 0.
        Assert.Equal("a1,a2,b3,?0,a4,b5,a6|1,2|<7,8,9>|3|1,2|<7,8,9>|3", _env.Run("""
            const a = new host.Fixtures.Hub(), b = new host.Fixtures.Hub();
            const courier = new host.Fixtures.Courier();
            const got = [];
            courier.handler = (from, bytes) => got.push((from === a ? 'a' : from === b ? 'b' : '?') + Array.from(bytes).pop());
            for (const [from, n] of [[a, 1], [a, 2], [b, 3], [null, 0], [a, 4], [b, 5], [a, 6]]) courier.send(from, n);
            const kept = [];
            const one = (bytes) => kept.push(bytes), three = (x, bytes, y) => kept.push(x + Array.from(bytes).join() + y);
            const splicer = new host.Fixtures.Splicer('s');
            splicer.Hand(one, three);
            splicer.Hand(one, three);
            got.join().replace('?undefined', '?0') + '|' + kept.map((k) => typeof k === 'string' ? k : Array.from(k).join()).join('|')
            """));
        // Runs inside a function because courier and got are already declared by the snippet
        // above. The pair 0 and -0 matters because === treats them as equal, so a change test
        // built on it would hand over 0 twice; Object.is tells them apart.
        Assert.Equal("function 1,null 2,x 3,x 4,function 5,object 6,null 7,0.5 8,0.5 9,0 10,-0 11", _env.Run("""
            (() => {
                const courier = new host.Fixtures.Courier();
                const got = [];
                courier.anyHandler = (from, bytes) => got.push((from === null ? 'null' : typeof from === 'string' ? from
                    : typeof from === 'number' ? (Object.is(from, -0) ? '-0' : String(from)) : typeof from) + ' ' + bytes.length);
                const f = () => {};
                for (const [from, n] of [[f, 1], [null, 2], ['x', 3], ['x', 4], [f, 5], [{}, 6], [null, 7], [0.5, 8], [0.5, 9], [0, 10], [-0, 11]]) courier.sendAny(from, n);
                return got.join();
            })()
            """));
    }

    [Fact]
    public void A_callback_handed_bytes_lets_go_of_the_last_call_s_objects_and_still_hands_them_after_a_collection()
    {
        _env.Run("""
            globalThis.courier = new host.Fixtures.Courier();
            globalThis.got = [];
            courier.handler = (from, bytes) => got.push(from.HandlerCount + ':' + bytes.length);
            """);
        var bridge = _env.Environment.Bridge;
        // The host's own Courier is fetched so that C# can send directly, and no script variable
        // ever refers to the hubs.
        var courier = (Courier)((Orvek.Scripting.Binding.HostObject)bridge.ToScript(_env.Run("courier"))!).Target;
        var kept = new Hub();
        courier.send(kept, 1);
        CollectBothHeaps();
        courier.send(kept, 2);
        var dropped = SendFromNewHub(courier);
        CollectBothHeaps();

        // This fails if anything on either side still holds the last call's sender. The hub kept
        // in this method was sent both before and after a collection, which checks the opposite
        // risk of letting go too early.
        Assert.False(dropped.IsAlive);
        courier.send(kept, 3);
        // Each entry is the sender's HandlerCount, 0 for both hubs, and the number of bytes sent.
        Assert.Equal("0:1,0:2,0:9,0:3", _env.Run("got.join()"));
    }

    // The hub lives only in this frame: nothing of the host's or the script's holds it once the call is over.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SendFromNewHub(Courier courier)
    {
        // If the JIT inlined this method, the hub could stay reachable from the caller's frame
        // during the collection and the test would fail for no real reason.
        var hub = new Hub();
        courier.send(hub, 9);
        return new WeakReference(hub);
    }

    /// <summary>
    /// One round may not be enough: a script wrapper can hold a host object, and a finalizer can
    /// release what the next round is able to free. The script heap goes first so that the host
    /// collection sees the references it dropped.
    /// </summary>
    private void CollectBothHeaps()
    {
        for (var i = 0; i < 3; i++)
        {
            _env.Environment.Engine.CollectGarbage(true);
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    /// <summary>
    /// A host array arrives as a Uint8Array of exactly the requested length. In the other direction
    /// a whole ArrayBuffer is accepted, and a subarray sends only its own part, here 5,6 out of
    /// 4,5,6,7.
    /// </summary>
    [Fact]
    public void Byte_buffers_copy_exactly_count_bytes_each_way()
    {
        Assert.Equal("Uint8Array 3 1,2,3", _env.Run("const b = " + F + "Buffers.Make(3); b.constructor.name + ' ' + b.length + ' ' + Array.from(b).join()"));
        Assert.Equal("2:7,8", _env.Run(F + "Buffers.Describe(new Uint8Array([7, 8]))"));
        Assert.Equal("4:0,0,0,0", _env.Run(F + "Buffers.Describe(new ArrayBuffer(4))"));
        Assert.Equal("2:5,6", _env.Run(F + "Buffers.Describe(new Uint8Array([4, 5, 6, 7]).subarray(1, 3))"));
    }

    [Fact]
    public void A_byte_buffer_handed_to_a_script_callback_is_the_script_s_own_copy_of_exactly_count_bytes()
    {
        // The bytes count up from 1 and wrap, so the last of 5000 is 5000 - 19 * 256 = 136. Zero
        // bytes give an empty array and not null. The first buffer is read after all three
        // deliveries, and it shares no memory with the second.
        Assert.Equal("Uint8Array 3 1 3|Uint8Array 5000 1 136|Uint8Array 0|1,2,3|true", _env.Run("""
            const got = [];
            const hub = new host.Fixtures.Hub();
            for (const n of [3, 5000, 0]) hub.deliver((self, b) => got.push(b), n);
            got.map(b => [b.constructor.name, b.length].concat(b.length ? [b[0], b[b.length - 1]] : []).join(' ')).join('|')
                + '|' + Array.from(got[0]).join() + '|' + (got[1].buffer !== got[0].buffer)
            """));
    }

    [Fact]
    public void Global_nested_and_generic_types_resolve_by_display_name()
    {
        // A type without a namespace sits directly under host, and its error text has no prefix. A
        // generic type needs bracket access, because its display name is no valid identifier.
        Assert.Equal(3.0, _env.Run("host.GlobalPool.Size"));
        Assert.Equal("invalid arguments to GlobalPool constructor", _env.Error("new host.GlobalPool()"));
        Assert.Equal(2.0, _env.Run("const L = host.System.Collections.Generic['List<Fixtures.Hub>']; const l = new L(); l.Add(new " + F + "Hub()); l.Add(null); l.Count"));
        Assert.True((bool)_env.Run("l.get_Item(0).self() === l.get_Item(0)")!);
        // The list keeps its element type: null was accepted above, but an object of another
        // fixture type is refused.
        Assert.StartsWith("c# exception:", _env.Error("l.Add(new " + F + "Ticker())"));
    }

    /// <summary>
    /// Members left out of the binding read as undefined rather than raising an error. Meter and
    /// Gauge are two names for one and the same constructor, and an array type is built from its
    /// length.
    /// </summary>
    [Theory]
    [InlineData("host.Fixtures.Registry.Instance === host.Fixtures.Registry.Instance", "True")]
    [InlineData("host.Fixtures.Registry.Instance.Level + host.Fixtures.Registry.Kind", "1Registry")]
    [InlineData("typeof host.Fixtures.Registry.Forget", "undefined")]
    [InlineData("typeof host.Fixtures.Registry.Instance.Secret + typeof host.Fixtures.Registry.Instance.Plumbing", "undefinedundefined")]
    [InlineData("typeof host.Fixtures.Registry.Instance.BaseMember", "undefined")]
    [InlineData("const g = new host.Fixtures.Gauge(); g.A + g.Describe() + typeof g.C + typeof g.Hidden", "1gaugeundefinedundefined")]
    [InlineData("host.Fixtures.Meter === host.Fixtures.Gauge && new host.Fixtures.Meter().A === 1", "True")]
    [InlineData("new host.Fixtures['Hub[]'](2).length", "2")]
    public void The_list_and_the_host_only_mark_decide_what_is_bound(string code, string expected)
    {
        Assert.Equal(expected, Convert.ToString(_env.Run(code), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// These names are also the keys used from script and the text of error messages: C# keywords
    /// for built-in types, a dot before a nested type, and a comma with a space between type
    /// arguments.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "int")]
    [InlineData(typeof(byte[]), "byte[]")]
    [InlineData(typeof(Dictionary<string, object>), "System.Collections.Generic.Dictionary<string, object>")]
    [InlineData(typeof(List<Hub>), "System.Collections.Generic.List<Fixtures.Hub>")]
    [InlineData(typeof(Square.Corner), "Fixtures.Square.Corner")]
    [InlineData(typeof(GlobalPool), "GlobalPool")]
    [InlineData(typeof(Mood), "Fixtures.Mood")]
    public void Display_names_follow_the_convention(Type type, string expected)
    {
        Assert.Equal(expected, Orvek.Scripting.Binding.TypeDisplayName.Of(type));
    }

    [Fact]
    public void Only_registered_names_are_reachable()
    {
        // host.System exists because of the registered collections, yet its unregistered IO part
        // reads as undefined, as does an unknown name at the top.
        Assert.Equal("undefined undefined undefined object", _env.Run("typeof host.Fixtures.Hidden + ' ' + typeof host.System.IO + ' ' + typeof host.Nope + ' ' + typeof host.Fixtures"));
        // An object of an unregistered type may still be handed to the script, but its members
        // stay out of reach.
        Assert.Equal("undefined", _env.Run("typeof " + F + "Buffers.MakeHidden().Secret"));
    }
}
