/*
 * Checks that a Login refused before any Init writes its error line with the debug switch off and
 * on.
 */
using Orvek.Client.Tests.Framework;
using OrvekTS;

namespace Orvek.Client.Tests.Sdk;

[Collection(ConsoleCollection.Name)]
public sealed class SdkRefusalLineTests : IDisposable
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
        // The switch is static, so it is cleared before each case and again in Dispose.
        Log.ResetForTests();
        if (debug)
            Log.setDeBug();

        Assert.False(new SdkChannelBase().Login("p", null));
        Assert.Equal(["SDK not initialized"], scope.Errors);
    }
}
