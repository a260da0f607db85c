/*
 * Checks how the SDK-backed channel translates script calls into SDK requests, with a recorder in
 * place of the SDK. Login is guarded by the init flag, while init, logout, payment and role
 * reports are not. Payment and role JSON is read and checked in full before the SDK is called, so
 * bad input raises an error and leaves no request behind. Exit depends on whether the channel has
 * its own dialog.
 */
using System.Globalization;
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Sdk;

namespace Orvek.Client.Tests.Sdk;

[Collection(SharedStaticsCollection.Name)]
public sealed class SdkChannelQuickTests : IDisposable
{
    private readonly SdkTestScope scope = new();
    private readonly RecordingChannelSdk sdk = new();
    private readonly CallbackLog log = new();
    private readonly SdkChannelQuick channel = new();

    /// <summary>
    /// Field initialisers run before this body, so the channel already exists when the recorder is
    /// installed. The tests therefore rely on it looking up the SDK when called, not when
    /// constructed.
    /// </summary>
    public SdkChannelQuickTests() => ChannelSdkRuntime.Sdk = sdk;

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Init_always_reaches_the_sdk_and_leaves_the_flag_to_the_result()
    {
        Assert.True(channel.Init(null, log.Init()));
        Assert.False(channel.Initialized);
        channel.InitResult(true);

        // The request went out although the channel was not initialised, and the stored callback
        // ran on the result, not on the request.
        Assert.Equal(["init"], sdk.Calls);
        Assert.Equal(["init(True,'',null)"], log.Lines);
    }

    [Fact]
    public void Login_is_guarded_while_logout_and_switch_login_are_not()
    {
        Assert.False(channel.Login("p", log.Login()));
        Assert.Equal(["SDK not initialized"], scope.Errors);
        Assert.Empty(sdk.Calls);

        Assert.True(channel.Logout(log.Logout()));
        // The callback given to Logout is not stored: this result adds no line, as the log
        // comparison further down shows.
        channel.LogoutResult(true);
        Assert.Equal(["logout"], sdk.Calls);

        channel.SwitchLoginCallback(log.Login("kept"));
        // SwitchLogin answers true but neither reaches the SDK nor replaces the callback stored
        // directly before it.
        Assert.True(channel.SwitchLogin("p", log.Login("ignored")));
        channel.SwitchLoginResult(true, null);
        Assert.Equal(["logout"], sdk.Calls);
        Assert.Equal(["kept(True,null,'',null)"], log.Lines);

        channel.InitResult(true);
        Assert.True(channel.Login("p", log.Login()));
        Assert.Equal(["logout", "login"], sdk.Calls);
    }

    [Fact]
    public void Pay_hands_one_filled_order_to_the_sdk_and_answers_false_whatever_the_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        // German uses the comma for decimals and the dot for grouping, so a culture-dependent read
        // of a text such as 12.5 would not give 12.5.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.False(channel.PayRecharge(SdkJsonFixtures.Pay(), log.Init()));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        var (order, role) = Assert.Single(sdk.Pays);
        Assert.Equal(2, order.Count);
        Assert.Equal(12.5, order.Amount);
        Assert.Equal(6.0, order.Price);
        // By default the fixture gives each text member its own name as value, so a swapped pair
        // of fields would show up here.
        Assert.Equal(
            new string?[] { "goodsID", "goodsName", "goodsDesc", "quantifier", "extrasParams", "callbackUrl", "cpOrderID" },
            new[] { order.GoodsId, order.GoodsName, order.GoodsDesc, order.Quantifier, order.ExtrasParams, order.CallbackUrl, order.CpOrderId });
        Assert.Equal(
            SdkJsonFixtures.RoleMembers.Cast<string?>(),
            new[] { role.RoleBalance, role.RoleId, role.RoleLevel, role.RoleName, role.PartyName, role.ServerId, role.ServerName, role.VipLevel, role.RoleCreateTime });

        // The callback is not stored: the outcome comes back as a message only.
        channel.PayRechargeResult(true);
        Assert.Empty(log.Lines);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void The_count_may_be_a_json_number_or_its_text()
    {
        // Overrides are raw JSON: the first call passes the number 2, the second the quoted text.
        channel.PayRecharge(SdkJsonFixtures.Pay(overrides: ("count", "2")), null);
        channel.PayRecharge(SdkJsonFixtures.Pay(overrides: ("count", "\"2\"")), null);
        Assert.All(sdk.Pays, p => Assert.Equal(2, p.Order.Count));
    }

    public static TheoryData<string, Type> BadPays()
    {
        // A count must be a whole number that fits its type, and too large a one raises the same
        // FormatException as 2.5. Amounts refuse a decimal comma, and a price refuses NaN, though
        // .NET can parse that text. A member that is present but null counts as missing.
        var data = new TheoryData<string, Type>
        {
            { "", typeof(ArgumentException) },
            { "{\"goodsID\":", typeof(System.Text.Json.JsonException) },
            { SdkJsonFixtures.Pay(overrides: ("count", "\"2.5\"")), typeof(FormatException) },
            { SdkJsonFixtures.Pay(overrides: ("count", "\"99999999999\"")), typeof(FormatException) },
            { SdkJsonFixtures.Pay(overrides: ("amount", "\"12,50\"")), typeof(FormatException) },
            { SdkJsonFixtures.Pay(overrides: ("price", "\"NaN\"")), typeof(FormatException) },
            { SdkJsonFixtures.Pay(overrides: ("goodsName", "null")), typeof(KeyNotFoundException) },
        };
        // The names cover both halves of the JSON, role and order, since payment needs each of
        // them complete.
        foreach (var member in new[] { "gameRoleID", "roleCreateTime", "goodsID", "count", "amount", "cpOrderID" })
            data.Add(SdkJsonFixtures.Pay(without: member), typeof(KeyNotFoundException));
        return data;
    }

    [Theory]
    [MemberData(nameof(BadPays))]
    public void A_pay_json_that_is_not_complete_and_sound_reaches_nothing(string json, Type error)
    {
        var ex = Assert.ThrowsAny<Exception>(() => channel.PayRecharge(json, null));
        // The thrown type may derive from the listed one; System.Text.Json, for example, raises a
        // subclass of JsonException for malformed text.
        Assert.IsAssignableFrom(error, ex);
        Assert.Empty(sdk.Calls);
    }

    [Theory]
    [InlineData(1, "report create")]
    [InlineData(2, "report entry")]
    [InlineData(3, "report update")]
    [InlineData(4, null)]
    [InlineData(0, null)]
    public void Role_reports_go_by_type(int type, string? expected)
    {
        channel.UpLoadRoleInfo(type, SdkJsonFixtures.Role());

        // Types 1 to 3 each choose one report, while 0 and 4 are dropped without an error or a
        // call.
        Assert.Equal(expected is null ? [] : [expected!], sdk.Calls);
        if (expected is not null)
            Assert.Equal("friendlist", sdk.Reports[0].FriendList);
    }

    [Theory]
    [InlineData(2, "friendlist")]
    [InlineData(4, "gameRoleGender")]
    public void A_role_report_with_a_missing_member_raises_even_for_an_unknown_type(int type, string missing)
    {
        // The role is read before the type is looked at, so type 4, which would report nothing,
        // still raises. The message names the missing member.
        var ex = Assert.Throws<KeyNotFoundException>(() => channel.UpLoadRoleInfo(type, SdkJsonFixtures.Role(without: missing)));
        Assert.Contains(missing, ex.Message);
        Assert.Empty(sdk.Calls);
    }

    [Theory]
    [InlineData(true, true, "exit(False)", new[] { "has exit dialog", "exit flow" })]
    [InlineData(true, false, null, new[] { "has exit dialog", "exit flow" })]
    [InlineData(false, true, "exit(True)", new[] { "has exit dialog" })]
    public void Exit_defers_to_the_channel_dialog_when_there_is_one(bool ownDialog, bool withCallback, string? expectedCallback, string[] expectedCalls)
    {
        // With its own dialog the channel starts the exit flow and the callback gets false at
        // once; without one the callback gets true and the flow is not started. A null callback
        // does not stop the flow.
        sdk.OwnExitDialog = ownDialog;
        channel.SDKExit(withCallback ? log.Exit() : null);

        Assert.Equal(expectedCalls, sdk.Calls);
        Assert.Equal(expectedCallback is null ? [] : [expectedCallback], log.Lines);
    }

    [Fact]
    public void Game_exit_runs_the_sdk_exit_flow_instead_of_quitting()
    {
        channel.GameExit();
        // GameExit goes straight to the flow without asking about a dialog, and the engine gets no
        // quit request.
        Assert.Equal(["exit flow"], sdk.Calls);
        Assert.False(scope.QuitRequested);
    }
}
