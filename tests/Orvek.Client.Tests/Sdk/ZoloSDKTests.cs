/*
 * Checks the placeholder channel ZoloSDK, whose own Init, Login and PayRecharge refuse without a
 * log line, and its JsonToDic parser. Result methods are called directly on the channel to show
 * that state still changes while no callback runs.
 */
using System.Text.Json;
using Orvek.Client.Tests.Framework;

namespace Orvek.Client.Tests.Sdk;

[Collection(SharedStaticsCollection.Name)]
public sealed class ZoloSDKTests : IDisposable
{
    private readonly SdkTestScope scope = new();
    private readonly CallbackLog log = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Init_login_and_pay_refuse_silently_and_store_no_callback_even_once_initialised()
    {
        var channel = new ZoloSDK();
        Assert.False(channel.Init("p", log.Init()));
        // The result sets Initialized although Init returned false, so the refusals below cannot
        // come from a missing init.
        channel.InitResult(true);
        Assert.True(channel.Initialized);

        Assert.False(channel.Login("p", log.Login()));
        Assert.False(channel.PayRecharge("{}", log.Init("pay")));
        channel.LoginResult(true, new SdkChannelUserInfo());
        channel.PayRechargeResult(true);
        channel.UpLoadRoleInfo(2, "not even json");
        channel.TeQuanInfo("x");

        Assert.True(channel.Logined);
        // The log would hold a line for any callback that had been kept and run by the results
        // above.
        Assert.Empty(log.Lines);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void The_base_guards_still_refuse_logout_on_a_fresh_channel()
    {
        var channel = new ZoloSDK();
        ZoloSDK.Quickly_Init();
        ZoloSDK.Quickly_Init();

        Assert.False(channel.Logout(log.Logout()));
        Assert.Equal(["SDK not initialized"], scope.Errors);
        Assert.False(channel.Initialized);
    }

    [Fact]
    public void JsonToDic_keeps_the_parsed_values_and_null_members()
    {
        var result = ZoloSDK.JsonToDic("""{"s":"文","i":3,"d":2.5,"b":true,"o":{"k":[1,"x"]},"n":null}""")!;

        Assert.Equal(["s", "i", "d", "b", "o", "n"], result.Keys);
        Assert.Equal("文", result["s"]);
        // The comparison is between boxed values, so 3 must arrive as an int and 2.5 as a double.
        Assert.Equal(3, result["i"]);
        Assert.Equal(2.5, result["d"]);
        Assert.Equal(true, result["b"]);
        var nested = Assert.IsType<Dictionary<string, object?>>(result["o"]);
        Assert.Equal(new object?[] { 1, "x" }, nested["k"]);
        Assert.Null(result["n"]);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("null", 0)]
    public void JsonToDic_of_nothing(string? text, int? expectedCount) =>
        Assert.Equal(expectedCount, ZoloSDK.JsonToDic(text)?.Count);

    [Fact]
    public void JsonToDic_refuses_malformed_text_and_non_objects()
    {
        // ThrowsAny also accepts the subclass of JsonException that the parser raises; Throws
        // needs the exact type.
        Assert.ThrowsAny<JsonException>(() => ZoloSDK.JsonToDic("{"));
        Assert.Throws<FormatException>(() => ZoloSDK.JsonToDic("[]"));
    }
}
