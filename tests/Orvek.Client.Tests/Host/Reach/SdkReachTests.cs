/*
 * Plays a game bundle that drives the SDK channel from registration to exit. Requests such as
 * Init, Login and PayRecharge lead to a JSON message on the event centre; the script's handler
 * parses it and passes the outcome to the matching result method, which runs the callback given
 * with the request. The script must therefore bind its handler before it calls Init. The second
 * test looks at JSON number parsing alone.
 */
namespace Orvek.Client.Tests.Host.Reach;

/// <summary>The channel SDK bridge as a game's bundle drives it: every outcome arrives as one JSON event.</summary>
[Collection("Engine")]
public class SdkReachTests
{
    /// <summary>
    /// This is a script expression, not JSON: it is pasted into the bundle, where JSON.stringify
    /// turns it into the order text that both channels receive.
    /// </summary>
    private const string Order = """
        JSON.stringify({ gameRoleBalance: '0', gameRoleID: 'r1', gameRoleLevel: '10', gameRoleName: '勇者', partyName: '', serverID: '1',
            serverName: 's1', vipLevel: '0', roleCreateTime: '0', goodsID: 'g1', goodsName: '元宝', goodsDesc: '', quantifier: '个',
            extrasParams: 'order-7', count: 2, amount: '12.50', price: 6.25, callbackUrl: '', cpOrderID: 'cp-7' })
        """;

    /// <summary>
    /// The steps are chained through callbacks: init leads to login, the first login to a payment,
    /// the payment message to a logout, and the login that follows it to the exit and the done
    /// flag.
    /// </summary>
    [Fact]
    public void A_bundle_reaches_every_type_of_the_sdk_bridge_by_itself()
    {
        // Login is called once, yet its callback runs twice, because the handler passes the second
        // login message to LoginResult as well; the logins counter tells the two apart. The
        // callback also reads placeholder, a const declared further down, which works because it
        // runs after the script body has finished. The handlers are unbound at the end since the
        // event centre is shared.
        using var run = BootedBundle.Start("""
            const seen = globalThis.seen = [];
            const note = (label, value) => seen.push(label + '=' + value);
            const centre = host.OrvekTS.EventCenter.Instance;
            const owner = {};
            const channel = new host.SdkChannelQuick();
            const order = 
            """ + Order + """
            ;
            const role = JSON.stringify({ gameRoleBalance: '0', gameRoleID: 'r1', gameRoleLevel: '11', gameRoleName: '勇者', partyName: '',
                serverID: '1', serverName: 's1', vipLevel: '0', roleCreateTime: '0', gameRoleGender: '男', gameRolePower: '5', partyId: '',
                partyRoleId: '', partyRoleName: '', professionId: '1', profession: '剑士', friendlist: '' });
            centre.bind('SDK_RECEIVE_MESSAGE', owner, (self, args) => {
                const message = JSON.parse(args[0]);
                note('message', message.type + ' ' + message.result);
                switch (message.type) {
                    case 'init': channel.InitResult(message.result, message.resultMessage); break;
                    case 'login': {
                        const user = new host.SdkChannelUserInfo();
                        user.AccountId = message.accountId;
                        user.AccountName = message.accountName;
                        user.Token = message.token;
                        user.UserData = message.userData;
                        channel.LoginResult(message.result, user, message.resultMessage);
                        break;
                    }
                    case 'payRecharge': channel.PayRechargeResult(message.result, message.resultMessage); break;
                    case 'logout': channel.LogoutResult(message.result, message.resultMessage); break;
                }
            });
            note('register', channel.Register());
            let logins = 0;
            note('init', channel.Init('', (ok) => {
                note('initialised', ok + ' ' + channel.Initialized);
                channel.LogoutCallback((ok) => note('logged out', ok + ' ' + channel.Logined));
                note('login', channel.Login('', (ok, user) => {
                    note('logged in', ok + ' ' + channel.Logined + ' ' + user.AccountId + '|' + user.AccountName);
                    if (++logins === 1) {
                        channel.UpLoadRoleInfo(2, role);
                        note('pay', channel.PayRecharge(order, null));
                    } else {
                        // The SDK shows its login again after a logout.
                        channel.SDKExit((own) => note('exit', own));
                        [owner, channel, placeholder].forEach(o => centre.unbindAll(o));
                        globalThis.done = true;
                    }
                }));
            }));
            // Once paid, the bundle logs out.
            centre.bind('SDK_RECEIVE_MESSAGE', channel, (self, args) => { if (JSON.parse(args[0]).type === 'payRecharge') channel.Logout(null); });

            // The base channel's services, the placeholder channel and the message path.
            const base = new host.SdkChannelBase();
            const texts = base.JsonToDictionary('{"id":7,"name":"勇者","nested":{"a":1}}');
            note('texts', texts.get_Item('id') + ' ' + texts.get_Item('name') + ' ' + texts.get_Item('nested'));
            note('pay id', base.GetPayId().length + ' ' + base.RegisterIOS() + ' ' + base.SendMessage('t', '{}'));
            const placeholder = new host.ZoloSDK();
            host.ZoloSDK.Quickly_Init();
            note('placeholder', [placeholder.Init('', null), placeholder.Login('', null), placeholder.PayRecharge(order, null)].join(' '));
            note('arguments', typeof host.SdkChannel.CommandLineArgs.length);
            centre.bind('SDK_RECEIVE_MESSAGE', placeholder, (self, args) => { if (JSON.parse(args[0]).type === 'custom') note('custom', args[0]); });
            host.SdkChannel.SdkReceiveMessage('{"type":"custom"}');
            """);

        run.WaitFor("done");
        // The custom message comes before the init message because SdkReceiveMessage reaches the
        // handlers during the call, while init's outcome arrives after the script body. It has no
        // result member, hence undefined. The general handler was bound before the custom one and
        // so notes first. PayRecharge returns false although its message then reports true, so the
        // outcome has to be taken from the message. The account id and name are empty, which
        // leaves a bare bar.
        Assert.Equal(
        [
            "register=true",
            "init=true",
            "texts=7 勇者 [nested]",
            "pay id=36 false false",
            "placeholder=false false false",
            "arguments=number",
            "message=custom undefined",
            "custom={\"type\":\"custom\"}",
            "message=init true",
            "initialised=true true",
            "login=true",
            "message=login true",
            "logged in=true true |",
            "pay=false",
            "message=payRecharge true",
            "message=logout true",
            "logged out=true false",
            "message=login true",
            "logged in=true true |",
            "exit=true",
        ], ((string)run.Eval("seen.join('\\n')")!).Split('\n'));
    }

    /// <summary>
    /// Script numbers are doubles, so a large account id could lose its last digits if it were
    /// handed over as one.
    /// </summary>
    [Fact]
    public async Task The_placeholder_channel_keeps_integers_beyond_32_bits_whole()
    {
        using var run = await BundleRun.StartAsync("""
            const values = host.ZoloSDK.JsonToDic('{"small":7,"uid":1152921504606846977,"huge":123456789012345678901234567890,"neg":-4294967297,"real":1.5,"exp":1e3}');
            globalThis.seen = ['small', 'uid', 'huge', 'neg', 'real', 'exp'].map(k => typeof values.get_Item(k) + ' ' + values.get_Item(k)).join('|');
            """);

        // The uid is 2 to the power 60 plus 1, whose final digit a double would lose, and huge
        // exceeds 64 bits. The negative value lies just outside 32 bits and already arrives as a
        // bigint, while 7, the fraction and the exponent form stay ordinary numbers.
        Assert.Equal("number 7|bigint 1152921504606846977|bigint 123456789012345678901234567890|bigint -4294967297|number 1.5|number 1000", run.Eval("seen"));
    }
}
