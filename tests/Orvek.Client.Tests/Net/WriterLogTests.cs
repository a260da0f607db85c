/*
 * Checks that writeString logs its text only after Log.setDeBug has been called, by capturing the
 * console around one write before and one after.
 */
using Orvek.Client.Tests.Framework;
using OrvekTS;

namespace Orvek.Client.Tests.Net;

[Collection(SharedStaticsCollection.Name)]
public class WriterLogTests
{
    [Fact]
    public void WriteString_logs_its_line_only_while_debugging()
    {
        // The debug switch is static, so it is reset before the test and again in the finally
        // block.
        Log.ResetForTests();
        try
        {
            using var console = new ConsoleCapture();
            var w = new EndianBinaryWriter();
            w.writeString("secret");
            Assert.Empty(console.Lines);

            Log.setDeBug();
            w.writeString("abc");
            var line = Assert.Single(console.Lines);
            Assert.Equal("log", line.Severity);
            Assert.Equal("<color=green>writeString:abc length :3   Encoding Length!</color> 数据长度：3............", line.Text);
        }
        finally
        {
            Log.ResetForTests();
        }
    }
}
