namespace Orvek.Client.Tests.Sdk;

[Collection("Engine")]
public sealed class SdkChannelTests : IDisposable
{
    private readonly SdkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    [Theory]
    [InlineData("{\"type\":\"init\"}")]
    [InlineData(null)]
    public void A_message_is_raised_unchanged_as_the_only_argument(string? msg)
    {
        SdkChannel.SdkReceiveMessage(msg);

        var raised = Assert.Single(scope.Events);
        Assert.Equal("SDK_RECEIVE_MESSAGE", raised.Name);
        Assert.Equal([msg], raised.Args!);
    }
}
