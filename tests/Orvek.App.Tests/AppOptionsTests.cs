/*
 * Checks command-line parsing through AppOptions.Parse, first with a line that sets all four
 * flags, then with bad lines whose exact error text is compared.
 */
using Orvek.App;

namespace Orvek.App.Tests;

public sealed class AppOptionsTests
{
    [Fact]
    public void Reads_every_flag()
    {
        var options = AppOptions.Parse(["--frames", "120", "--screenshot", "out.png", "--settings", "s.json", "--offline"]);

        Assert.Equal(120, options.Frames);
        Assert.Equal("out.png", options.ScreenshotPath);
        Assert.Equal("s.json", options.SettingsPath);
        Assert.True(options.Offline);
        // The list keeps the values as well as the flags: three pairs plus --offline make 7.
        Assert.Equal(7, options.Arguments.Count);
    }

    /// <summary>
    /// A following flag is not taken as a value, so "--screenshot --frames 2" reports a missing
    /// one, while "-3" is taken and then refused as a number.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not \"0\"")]
    [InlineData("--frames -3", "--frames needs a whole number of at least 1, not \"-3\"")]
    [InlineData("--frames 1.5", "--frames needs a whole number of at least 1, not \"1.5\"")]
    [InlineData("--screenshot --frames 2", "--screenshot needs a value")]
    [InlineData("--fullscreen", "unknown argument \"--fullscreen\"")]
    public void Bad_input_names_what_is_wrong(string line, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => AppOptions.Parse(line.Split(' ')));
        Assert.Equal(message, error.Message);
    }
}
