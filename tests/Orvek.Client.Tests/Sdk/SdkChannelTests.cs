/*
 * Checks that a message from the SDK is raised as one script event with the text as its single
 * argument, null included, and that handler errors are not swallowed.
 */
using Orvek.Client.Tests.Framework;
using OrvekTS;

namespace Orvek.Client.Tests.Sdk;

[Collection(SharedStaticsCollection.Name)]
public sealed class SdkChannelTests : IDisposable
{
    private readonly SdkTestScope scope = new();

    public void Dispose()
    {
        EventCenter.Instance.unbindAll(this);
        scope.Dispose();
    }

    [Theory]
    [InlineData("{\"type\":\"init\"}")]
    [InlineData(null)]
    public void A_message_is_raised_unchanged_as_the_only_argument(string? msg)
    {
        SdkChannel.SdkReceiveMessage(msg);

        var args = Assert.Single(scope.Events);
        Assert.Equal([msg], args!);
    }

    [Fact]
    public void A_failing_handler_reaches_the_caller_and_stops_the_handlers_after_it()
    {
        // A separate owner lets this handler be unbound on its own; the one bound to the test
        // instance is removed in Dispose.
        var later = new object();
        EventCenter.Instance.bind("SDK_RECEIVE_MESSAGE", this, (_, _) => throw new InvalidOperationException("script error"));
        EventCenter.Instance.bind("SDK_RECEIVE_MESSAGE", later, (_, _) => Assert.Fail("must not run"));
        try
        {
            var ex = Assert.Throws<InvalidOperationException>(() => SdkChannel.SdkReceiveMessage("m"));
            Assert.Equal("script error", ex.Message);
            // The scope's recording handler was bound first, so it has seen the event before the
            // second handler throws; the third is not reached.
            Assert.Single(scope.Events);
        }
        finally
        {
            EventCenter.Instance.unbindAll(later);
        }
    }
}
