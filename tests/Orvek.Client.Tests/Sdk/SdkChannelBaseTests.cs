/*
 * Checks the base channel's contract: operations store callbacks, and the matching result methods
 * set the flags and invoke what was stored. The guarded operations need a successful InitResult
 * first and otherwise return false with an error line. Other tests cover exit, messages sent to
 * the Android activity and pay ids. Each test gets a fresh scope that captures errors and quit
 * requests, and disposes it afterwards; the shared collection keeps the classes that replace
 * static state from running in parallel.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Sdk;

namespace Orvek.Client.Tests.Sdk;

[Collection(SharedStaticsCollection.Name)]
public sealed class SdkChannelBaseTests : IDisposable
{
    private readonly SdkTestScope scope = new();
    private readonly CallbackLog log = new();

    public void Dispose() => scope.Dispose();

    public static TheoryData<string> GuardedOperations => new() { "Login", "Logout", "LogoutCallback", "SwitchLogin", "PayRecharge" };

    /// <summary>
    /// Maps a name to a call so that one theory covers all guarded operations. The log names switch
    /// and pay differ from the defaults, so a line in the log tells which callback was stored.
    /// </summary>
    private bool Call(SdkChannelBase channel, string operation) => operation switch
    {
        "Login" => channel.Login("p", log.Login()),
        "Logout" => channel.Logout(log.Logout()),
        "LogoutCallback" => channel.LogoutCallback(log.Logout()),
        "SwitchLogin" => channel.SwitchLogin("p", log.Login("switch")),
        "PayRecharge" => channel.PayRecharge("p", log.Init("pay")),
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };

    /// <summary>
    /// Plays a success for each operation. A result with no stored callback stays silent, so the
    /// log afterwards shows exactly which callbacks had been kept.
    /// </summary>
    private static void CallAllResults(SdkChannelBase channel)
    {
        var info = new SdkChannelUserInfo { AccountId = "a1" };
        channel.LoginResult(true, info);
        channel.LogoutResult(true);
        channel.SwitchLoginResult(true, info);
        channel.PayRechargeResult(true);
    }

    [Theory]
    [MemberData(nameof(GuardedOperations))]
    public void Before_initialisation_the_guarded_operations_refuse_with_an_error_line(string operation)
    {
        var channel = new SdkChannelBase();

        Assert.False(Call(channel, operation));
        Assert.Equal(["SDK not initialized"], scope.Errors);

        // Only the pay callback is stored before the refusal.
        CallAllResults(channel);
        Assert.Equal(operation == "PayRecharge" ? ["pay(True,'',null)"] : [], log.Lines);
    }

    [Theory]
    [MemberData(nameof(GuardedOperations))]
    public void After_a_successful_init_result_the_guarded_operations_store_their_callbacks(string operation)
    {
        var channel = new SdkChannelBase();
        channel.InitResult(true);

        Assert.True(Call(channel, operation));
        Assert.Empty(scope.Errors);

        // One line and no more proves that the operation filled its own slot and no other. Logout
        // and LogoutCallback expect the same line because LogoutResult answers both.
        CallAllResults(channel);
        var expected = operation switch
        {
            "Login" => "login(True,'a1','',null)",
            "Logout" or "LogoutCallback" => "logout(True,'')",
            "SwitchLogin" => "switch(True,'a1','',null)",
            _ => "pay(True,'',null)",
        };
        Assert.Equal([expected], log.Lines);
    }

    [Fact]
    public void Result_operations_set_the_flags_and_reinvoke_the_stored_callbacks()
    {
        var channel = new SdkChannelBase();
        Assert.True(channel.Init("ignored", log.Init()));
        // Init stores the callback and reports true, but the flag waits for InitResult.
        Assert.False(channel.Initialized);

        channel.InitResult(true);
        // A stored callback is not used up by its first result; this second call produces the
        // second init line below.
        channel.InitResult(true, "again", "param");
        Assert.True(channel.Initialized);

        channel.Login("p", log.Login());
        channel.LoginResult(true, new SdkChannelUserInfo { AccountId = "a1" }, "ok", "x");
        Assert.True(channel.Logined);

        channel.LogoutCallback(log.Logout());
        // Even a failed logout clears Logined, while the callback still receives false and the
        // message.
        channel.LogoutResult(false, "failed");
        Assert.False(channel.Logined);

        // A failed init result takes the flag back, so the login that follows is refused and its
        // callback, named second, leaves no line.
        channel.InitResult(false, "lost");
        Assert.False(channel.Initialized);
        Assert.False(channel.Login("p", log.Login("second")));

        Assert.Equal(
            [
                "init(True,'',null)",
                "init(True,'again','param')",
                "login(True,'a1','ok','x')",
                "logout(False,'failed')",
                "init(False,'lost',null)",
            ],
            log.Lines);
        Assert.Equal(["SDK not initialized"], scope.Errors);
    }

    [Fact]
    public void A_refused_switch_login_keeps_the_earlier_callback_which_the_direct_store_sets_unchecked()
    {
        var channel = new SdkChannelBase();
        // Storing through SwitchLoginCallback works before initialisation, unlike LogoutCallback,
        // which is guarded.
        Assert.True(channel.SwitchLoginCallback(log.Login("first")));
        Assert.False(channel.SwitchLogin("p", log.Login("second")));

        channel.SwitchLoginResult(false, null);
        // The line carries the name first, so the refused call did not overwrite the slot. The
        // null user info shows as null, and the omitted message as an empty text.
        Assert.Equal(["first(False,null,'',null)"], log.Lines);
        Assert.False(channel.Logined);
    }

    [Fact]
    public void A_throwing_callback_reaches_the_caller_and_the_flag_change_stays()
    {
        var channel = new SdkChannelBase();
        channel.Init("", (_, _, _) => throw new InvalidOperationException("script failed"));

        // The flag is set before the callback runs, so the exception passes through to the caller
        // without undoing it.
        var ex = Assert.Throws<InvalidOperationException>(() => channel.InitResult(true));
        Assert.Equal("script failed", ex.Message);
        Assert.True(channel.Initialized);
    }

    [Fact]
    public void Exit_never_calls_back_and_game_exit_asks_the_engine_to_quit()
    {
        var channel = new SdkChannelBase();
        channel.SDKExit(log.Exit());
        // The base channel leaves the exit callback uncalled and requests no quit; GameExit is
        // what asks the engine.
        Assert.Empty(log.Lines);
        Assert.False(scope.QuitRequested);

        channel.GameExit();
        Assert.True(scope.QuitRequested);
        Assert.True(channel.Register());
        Assert.False(channel.RegisterIOS());
    }

    [Fact]
    public void Messages_go_to_the_activity_only_after_it_was_found()
    {
        var channel = new SdkChannelBase();
        // With no bridge installed both calls answer false and, as the last assertion shows, write
        // no error line.
        Assert.False(channel.RegisterAndroid());
        Assert.False(channel.SendMessage("t", "text"));

        var bridge = new RecordingAndroidBridge();
        ChannelSdkRuntime.AndroidBridge = bridge;
        Assert.True(channel.RegisterAndroid());
        Assert.True(channel.SendMessage("t", "text"));

        // A failed search also drops the activity found earlier. The text named later is therefore
        // refused, and the bridge holds one call in total.
        bridge.HasActivity = false;
        Assert.False(channel.RegisterAndroid());
        Assert.False(channel.SendMessage("t", "later"));

        var call = Assert.Single(bridge.Calls);
        Assert.Equal("sdkReceiveMessage", call.Method);
        Assert.Equal(new string?[] { "t", "text" }, call.Args);
        Assert.Empty(scope.Errors);
    }

    [Theory]
    [InlineData(false, """{"type":"share"}""")]
    [InlineData(true, """{"type":"share","title":"say \"hi\"","path":"C:\\a","line":"a\nb","empty":"","名字":"勇者"}""")]
    public void The_dictionary_message_is_one_compact_json_object_with_escaped_strings(bool withParameters, string expected)
    {
        var bridge = new RecordingAndroidBridge();
        ChannelSdkRuntime.AndroidBridge = bridge;
        var channel = new SdkChannelBase();
        channel.RegisterAndroid();

        // The type comes first and the members follow in insertion order. A null value becomes an
        // empty string, and the Chinese key and value stay readable, where the default JSON
        // encoder would write them as escapes.
        Dictionary<string, string?>? parameters = withParameters
            ? new() { ["title"] = "say \"hi\"", ["path"] = "C:\\a", ["line"] = "a\nb", ["empty"] = null, ["名字"] = "勇者" }
            : null;
        Assert.True(channel.SendMessage("share", parameters));

        var call = Assert.Single(bridge.Calls);
        Assert.Equal("share", call.Args[0]);
        Assert.Equal(expected, call.Args[1]);
        // Parsing the text confirms that the hand-checked escapes also form valid JSON.
        using var parsed = JsonDocument.Parse(call.Args[1]!);
        Assert.Equal(JsonValueKind.Object, parsed.RootElement.ValueKind);
    }

    [Fact]
    public void Pay_ids_are_distinct_version_4_uuids()
    {
        var channel = new SdkChannelBase();
        var ids = Enumerable.Range(0, 50).Select(_ => channel.GetPayId()).ToList();

        // The third group must start with the version digit 4 and the fourth with 8, 9, a or b,
        // the variant bits of a random UUID. Lower case is required too.
        Assert.All(ids, id => Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$"), id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }
}
