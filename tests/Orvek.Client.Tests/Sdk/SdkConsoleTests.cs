using Orvek.Client.Tests.Framework;
using Orvek.Client.Framework;
using Orvek.Engine.Sdk;
using OrvekTS;

namespace Orvek.Client.Tests.Sdk;

[Collection(ConsoleCollection.Name)]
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
        Log.ResetForTests();
        if (debug)
            Log.setDeBug();

        Assert.False(new SdkChannelBase().Login("p", null));
        Assert.Equal(["SDK not initialized"], scope.Errors);
    }

    [Fact]
    public void Tokens_and_message_texts_never_reach_the_console()
    {
        var clock = new SteppedSdkScheduler();
        ChannelSdkRuntime.Scheduler = clock;
        var lines = new List<string>();
        void OnWritten(string severity, string text) => lines.Add(text);
        HostConsole.Written += OnWritten;
        try
        {
            Log.setDeBug();
            ChannelSdkRuntime.Sdk = new SimulatedChannelSdk(
                new SimulatedSdkSettings { LoginUserId = "u", LoginToken = "secret-token-123" }, clock, () => { });
            new SdkChannelQuickListener().Start();
            var channel = new SdkChannelQuick();
            channel.Init("", null);
            clock.Step(TimeSpan.FromSeconds(1.0 / 60));
            channel.InitResult(true);
            channel.Login("", null);
            clock.Step(TimeSpan.FromSeconds(1.0 / 60));
            channel.LoginResult(true, new SdkChannelUserInfo { Token = "secret-token-123" });
        }
        finally
        {
            HostConsole.Written -= OnWritten;
        }

        Assert.Contains(scope.Events, e => ((string)e.Args![0]!).Contains("secret-token-123"));
        Assert.DoesNotContain(lines, l => l.Contains("secret-token-123") || l.Contains("\"type\""));
    }
}
