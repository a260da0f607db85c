/*
 * Checks what reaches the console: refusals appear whatever the debug switch says, and login
 * tokens and message texts stay out even with debugging on. The switch is static, so it is reset
 * after each test.
 */
using Orvek.Client.Framework;
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Sdk;
using OrvekTS;

namespace Orvek.Client.Tests.Sdk;

[Collection(SharedStaticsCollection.Name)]
public sealed class SdkConsoleTests : IDisposable
{
    private readonly SdkTestScope scope = new();

    public void Dispose()
    {
        Log.ResetForTests();
        scope.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_refusal_is_an_error_line_whatever_the_debug_switch_says(bool debug)
    {
        // Starts from a known switch state, so the false case really runs with debugging off.
        Log.ResetForTests();
        if (debug)
            Log.setDeBug();

        Assert.False(new SdkChannelBase().Login("p", null));
        Assert.Equal(["SDK not initialized"], scope.Errors);
    }

    [Fact]
    public void Tokens_and_message_texts_never_reach_the_console()
    {
        var lines = new List<string>();
        // A named local function lets the same handler be removed in the finally block, since the
        // log event outlives the test.
        void OnLogged(LogEntry entry) => lines.Add(entry.Text);
        EngineLog.MessageLogged += OnLogged;
        try
        {
            Log.setDeBug();
            ChannelSdkRuntime.InstallSimulation(new SimulatedSdkSettings { LoginUserId = "u", LoginToken = "secret-token-123" });
            var channel = new SdkChannelQuick();
            channel.Register();
            channel.Init("", null);
            scope.Frames(2);
            // Sets the flag that lets the login below through to the simulation, whose outcome
            // carries the token.
            channel.InitResult(true);
            channel.Login("", null);
            scope.Frame();
            channel.LoginResult(true, new SdkChannelUserInfo { Token = "secret-token-123" });
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }

        // Shows that the token really travelled in a message, so its absence from the log means
        // something. The search for the quoted word type catches any logged message JSON.
        Assert.Contains(scope.Messages, m => m!.Contains("secret-token-123"));
        Assert.DoesNotContain(lines, l => l.Contains("secret-token-123") || l.Contains("\"type\""));
    }
}
