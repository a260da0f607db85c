/*
 * Drives the SDK channels from JavaScript on a headless engine and compares what the scripts see
 * with what the C# side records. Run evaluates script text and returns its last value, while the
 * scope steps frames so that simulated outcomes can arrive. In the full round trip each outcome
 * travels as JSON through the SDK_RECEIVE_MESSAGE event to a script handler, which calls the
 * channel's result methods, and these run the callbacks the script gave earlier.
 */
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Sdk;
using Orvek.Scripting.Hosting;

namespace Orvek.Client.Tests.Sdk;

/// <summary>
/// The tests set statics such as ChannelSdkRuntime.AndroidBridge and SdkChannel.CommandLineArgs.
/// xUnit runs the classes of one collection one after another, so they cannot disturb each other.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class SdkScriptTests : IDisposable
{
    private readonly SdkTestScope scope = new();
    private readonly ScriptEnvironment env;

    /// <summary>
    /// The scope's field initialiser has already run here, so its engine context exists. A script
    /// function can stand in for a C# callback of a listed shape: Init's (r, m, p) fits bool,
    /// string, string, and Login's adds the user info in second place.
    /// </summary>
    public SdkScriptTests()
    {
        // The shapes the script host registers at start-up for the bridge's callbacks.
        env = ClientScripts.NewEnvironment(
            scope.Engine.Context,
            [typeof(bool)],
            [typeof(bool), typeof(string)],
            [typeof(bool), typeof(string), typeof(string)],
            [typeof(bool), typeof(SdkChannelUserInfo), typeof(string), typeof(string)]);
    }

    /// <summary>
    /// The environment is built on the engine's context, so it goes before the scope that owns the
    /// engine.
    /// </summary>
    public void Dispose()
    {
        env.Dispose();
        scope.Dispose();
    }

    /// <summary>
    /// Values that a later call needs are put on globalThis by the scripts.
    /// </summary>
    private object? Run(string code) => env.Evaluate("test", code);

    [Fact]
    public void A_script_drives_the_channel_and_receives_every_outcome_as_json()
    {
        // One failed attempt comes before the successful init, and the null token shows that a
        // missing value crosses JSON and script as null.
        ChannelSdkRuntime.InstallSimulation(new SimulatedSdkSettings
        {
            InitFailuresBeforeSuccess = 1, LoginUserId = "10086", LoginUserName = "勇者", LoginToken = null, ChannelType = 12,
        });
        Run("""
            globalThis.messages = [];
            globalThis.calls = [];
            globalThis.owner = {};
            host.OrvekTS.EventCenter.Instance.bind('SDK_RECEIVE_MESSAGE', owner, (self, args) => {
                const text = args.GetValue(0);
                messages.push(text);
                const msg = JSON.parse(text);
                if (msg.type === 'init') channel.InitResult(msg.result);
                if (msg.type === 'login') {
                    const info = new host.SdkChannelUserInfo();
                    info.AccountId = msg.accountId;
                    info.Token = msg.token;
                    channel.LoginResult(msg.result, info, msg.resultMessage);
                }
                if (msg.type === 'logout') channel.LogoutResult(msg.result);
            });
            globalThis.channel = new host.SdkChannelQuick();
            calls.push('register ' + channel.Register());
            calls.push('init ' + channel.Init('', (r, m, p) => calls.push(`init cb ${r} '${m}' ${p}`)));
            """);
        // These steps give the failed attempt and its retry time to run. Only the success is
        // reported: the expected messages hold a single init, with result true.
        scope.Engine.StepSeconds(0.1);
        scope.Engine.StepSeconds(1.1);
        scope.Frames(2);
        Run("""
            calls.push('login ' + channel.Login('', (r, info, m, p) => calls.push(`login cb ${r} ${info.AccountId} ${info.Token} '${m}' ${p}`)));
            channel.LogoutCallback((r, m) => calls.push(`logout cb ${r} '${m}'`));
            """);
        scope.Frame();
        // Logout yields two messages, its own result and then a fresh login that the script never
        // asked for. The callback stored by the earlier Login call therefore runs a second time.
        Run("calls.push('logout ' + channel.Logout(null));");
        scope.Frames(2);
        // The message handler has no branch for payRecharge, so the outcome shows up only in
        // messages. Its resultMessage is the extrasParams value, order-7, although the call itself
        // returns false.
        Run("""
            calls.push('pay ' + channel.PayRecharge(JSON.stringify({
                gameRoleBalance: '0', gameRoleID: 'r1', gameRoleLevel: '10', gameRoleName: '勇者', partyName: '', serverID: '1',
                serverName: 's1', vipLevel: '0', roleCreateTime: '0', goodsID: 'g1', goodsName: '元宝', goodsDesc: '', quantifier: '个',
                extrasParams: 'order-7', count: 2, amount: '12.50', price: 6.25, callbackUrl: '', cpOrderID: 'cp-7' }), null));
            """);
        scope.Frame();

        const string login = """{"type":"login","result":true,"channelId":12,"accountId":"10086","accountName":"勇者","token":null,"resultMessage":"","userData":""}""";
        string[] expected =
        [
            """{"type":"init","result":true,"resultMessage":""}""",
            login,
            """{"type":"logout","result":true,"resultMessage":""}""",
            login,
            """{"type":"payRecharge","result":true,"resultMessage":"order-7"}""",
        ];
        Assert.Equal(string.Join("\n", expected), Run("messages.join('\\n')"));
        Assert.Equal(
            """["register true","init true","init cb true '' null","login true","login cb true 10086 null '' null","logout true","logout cb true ''","login cb true 10086 null '' null","pay false"]""",
            Run("JSON.stringify(calls)"));
        // The channel counts as logged in again because the second login came after the logout.
        Assert.Equal(true, Run("channel.Logined && channel.Initialized"));
        // EventCenter.Instance outlives the test, so the script's handler is taken off while its
        // environment still exists.
        Run("host.OrvekTS.EventCenter.Instance.unbindAll(owner)");
    }

    [Fact]
    public void The_checked_members_fill_defaults_and_refuse_mismatches_by_name()
    {
        var bridge = new RecordingAndroidBridge();
        ChannelSdkRuntime.AndroidBridge = bridge;
        Run("""
            globalThis.c = new host.SdkChannelBase();
            globalThis.seen = [];
            c.Init('x', (r, m, p) => seen.push(`${r}|${m}|${p}`));
            c.InitResult(true);
            c.InitResult(false, 'm');
            c.RegisterAndroid();
            """);

        // The init callback stays stored after its first use, so both results reach it. With the
        // message left out the script sees an empty text, and the third argument is null both
        // times.
        Assert.Equal("true||null,false|m|null", Run("seen.join()"));
        // Wrong types and wrong argument counts give the same message, which names the refused
        // member.
        Assert.Equal("invalid arguments to InitResult", Run("try { c.InitResult('yes'); } catch (e) { e.message }"));
        Assert.Equal("invalid arguments to LoginResult", Run("try { c.LoginResult(true); } catch (e) { e.message }"));
        Assert.Equal("invalid arguments to LogoutResult", Run("try { c.LogoutResult(true, 'a', 'b'); } catch (e) { e.message }"));
        Assert.Equal("invalid arguments to SendMessage", Run("try { c.SendMessage('t'); } catch (e) { e.message }"));

        // Null data sends only the type, a string is sent as it stands without the type, and a
        // dictionary is merged after the type with its quotes escaped and its Chinese text kept
        // readable.
        Assert.Equal(true, Run("c.SendMessage('t', null)"));
        Assert.Equal(true, Run("c.SendMessage('t', 'raw')"));
        Assert.Equal(true, Run("""
            const d = new host.System.Collections.Generic['Dictionary<string, string>']();
            d.set_Item('名', '"值"');
            c.SendMessage('t', d)
            """));
        Assert.Equal(
            new[] { """{"type":"t"}""", "raw", """{"type":"t","名":"\"值\""}""" },
            bridge.Calls.Select(call => call.Args[1]));
        Assert.Equal(36, Convert.ToInt32(Run("c.GetPayId().length")));
    }

    [Fact]
    public void Host_failures_reach_the_script_as_host_exceptions()
    {
        var text = (string)Run("""
            try { new host.SdkChannelQuick().PayRecharge('{"goodsID":"g"}', null); 'no error' } catch (e) { e.message }
            """)!;
        // Of the many absent members the error names gameRoleBalance. Only the start is compared,
        // since a stack trace follows.
        Assert.StartsWith("c# exception:The member \"gameRoleBalance\" is missing.,stack:", text);

        Assert.StartsWith("c# exception:", (string)Run("try { host.ZoloSDK.JsonToDic('[1]'); } catch (e) { e.message }")!);
    }

    [Fact]
    public void The_placeholder_channel_refuses_from_the_script_and_reads_json_values()
    {
        Assert.Equal(
            "false,false,false,false",
            Run("""
                const z = new host.ZoloSDK();
                host.ZoloSDK.Quickly_Init();
                [z.Init('', null), z.Login('', null), z.PayRecharge('{}', null), z.Logout(null)].join()
                """));
        // Four refusals leave one error line: Init, Login and PayRecharge refuse silently, and
        // Logout writes it.
        Assert.Equal(["SDK not initialized"], scope.Errors);

        // String() is needed around the null, because join writes a bare null as empty text and
        // would give "3,文,true,,2". Length shows that the nested list arrives as a C# array.
        Assert.Equal(
            "3,文,true,null,2",
            Run("""
                const d = host.ZoloSDK.JsonToDic('{"i":3,"s":"文","b":true,"n":null,"o":{"k":[1,2]}}');
                [d.get_Item('i'), d.get_Item('s'), d.get_Item('b'), String(d.get_Item('n')), d.get_Item('o').get_Item('k').Length].join()
                """));
    }

    [Fact]
    public void The_message_path_and_the_login_record_from_the_script()
    {
        SdkChannel.CommandLineArgs = ["--channel", "8"];
        try
        {
            Assert.Equal("--channel 8", Run("const a = host.SdkChannel.CommandLineArgs; a.GetValue(0) + ' ' + a.GetValue(1)"));
            Assert.Equal(true, Run("typeof new host.SdkChannel() === 'object'"));

            // The text is raised as it was given, even for a type that the channels do not send
            // here.
            Run("host.SdkChannel.SdkReceiveMessage('{\"type\":\"custom\"}')");
            Assert.Equal(["""{"type":"custom"}"""], scope.Messages);

            Assert.Equal(
                "id|name|tok|7",
                Run("""
                    const u = new host.SdkChannelUserInfo();
                    u.AccountId = 'id'; u.AccountName = 'name'; u.Token = 'tok'; u.UserData = 7;
                    [u.AccountId, u.AccountName, u.Token, u.UserData].join('|')
                    """));
        }
        finally
        {
            // The arguments are static, so they are cleared even when an assertion fails.
            SdkChannel.CommandLineArgs = null;
        }
    }
}
