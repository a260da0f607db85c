/*
 * Drives the network classes from JavaScript to pin how script values are matched to C# overloads
 * and converted on the way in and out. Most tests evaluate an expression in a ScriptScope and
 * compare its result, often several values joined into one string by the script; ErrorOf is used
 * where a call must be refused. xUnit creates the class anew for each test, so script globals do
 * not carry over, but C# statics do, and the converter test restores the one it changes.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Core;
using Orvek.Engine.Net;
using Orvek.Scripting;
using OrvekTS;

namespace Orvek.Client.Tests.Net;

/// <summary>The members whose forms the bindings choose, driven from real V8.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class NetScriptTests : IDisposable
{
    private readonly ScriptScope scope = new();

    public void Dispose() => scope.Dispose();

    private object? Run(string code) => scope.Run(code);

    /// <summary>
    /// Wraps the statements in a function with a fresh writer w and returns the written bytes as
    /// hex pairs joined by dashes. The statements must therefore use the name w and need no
    /// trailing semicolon.
    /// </summary>
    private string Written(string writes) =>
        (string)Run("(() => { const w = new host.OrvekTS.EndianBinaryWriter(); " + writes +
            "; return host.OrvekTS.EndianBitConverter.ToString(w.ToArray(), 0, w.Length); })()")!;

    /// <summary>
    /// A plain number passed to Write or GetBytes takes the 16-bit form and a BigInt passed to
    /// GetBytes the 64-bit one. So 70000 (0x11170) keeps only 0x1170 and gives 70-11, and -1.5 is
    /// cut to -1, giving FF-FF. In the 7-bit form, 300 splits into the low bits 0x2C with the
    /// continuation bit set (AC) and then 02. A string is written as a two-byte length, its
    /// characters and a zero byte.
    /// </summary>
    [Theory]
    [InlineData("w.Write(70000)", "70-11")]
    [InlineData("w.Write(-1.5)", "FF-FF")]
    [InlineData("w.Write(1)", "01-00")]
    [InlineData("w.writeInt(16909060)", "04-03-02-01")]
    [InlineData("w.writeString('abc')", "03-00-61-62-63-00")]
    [InlineData("w.Write7BitEncodedInt(300)", "AC-02")]
    [InlineData("w.writeInt64(-2n)", "FE-FF-FF-FF-FF-FF-FF-FF")]
    [InlineData("w.writeNumber(18446744073709551615n)", "FF-FF-FF-FF-FF-FF-FF-FF")]
    [InlineData("w.Write(host.OrvekTS.EndianBitConverter.Little.GetBytes(5))", "05-00")]
    [InlineData("w.Write(host.OrvekTS.EndianBitConverter.Little.GetBytes(5n))", "05-00-00-00-00-00-00-00")]
    [InlineData("w.Write(host.OrvekTS.EndianBitConverter.Big.GetBytes(true), 0, 1)", "01")]
    public void Script_writes_choose_their_forms(string writes, string expected)
    {
        Assert.Equal(expected, Written(writes));
    }

    /// <summary>
    /// A call that fits no overload is refused with a message naming the member; constructors are
    /// named with their namespace, methods without it.
    /// </summary>
    [Fact]
    public void Wrong_shapes_name_the_member()
    {
        Assert.Equal("invalid arguments to Write", scope.ErrorOf("new host.OrvekTS.EndianBinaryWriter().Write('x', 1)"));
        Assert.Equal("invalid arguments to GetBytes", scope.ErrorOf("host.OrvekTS.EndianBitConverter.Little.GetBytes('x')"));
        Assert.Equal("invalid arguments to WriteBytes", scope.ErrorOf("new host.OrvekTS.ByteList().WriteBytes(1, 2)"));
        Assert.Equal("invalid arguments to Read", scope.ErrorOf("new host.OrvekTS.EndianBinaryReader().Read(1)"));
        Assert.Equal("invalid arguments to OrvekTS.EndianBitConverter constructor", scope.ErrorOf("new host.OrvekTS.EndianBitConverter()"));
        Assert.Equal("invalid arguments to OrvekTS.IWebSocketClient constructor", scope.ErrorOf("new host.OrvekTS.IWebSocketClient('a')"));
        Assert.Equal("invalid arguments to OrvekTS.ByteBuffer constructor", scope.ErrorOf("new host.OrvekTS.ByteBuffer(1, 2)"));
    }

    /// <summary>
    /// A 64-bit integer reaches the script as a BigInt, not a number, which could not hold every
    /// value above 2^53 exactly. The bits of 1.0 are 0x3FF0000000000000, or 4607182418800017408,
    /// and arrive with every digit intact.
    /// </summary>
    [Fact]
    public void Big_integers_cross_both_ways()
    {
        Assert.Equal("bigint:-2", Run("""
            (() => {
                const w = new host.OrvekTS.EndianBinaryWriter();
                w.writeInt64(-2n);
                w.writeNumber(18446744073709551615n);
                const r = new host.OrvekTS.EndianBinaryReader();
                r.Stream.Data = w.ToArray();
                const a = r.ReadInt64();
                return typeof a + ':' + a;
            })()
            """));
        Assert.Equal("4607182418800017408", Run("String(host.OrvekTS.EndianBitConverter.Little.DoubleToInt64Bits(1.0))"));
    }

    /// <summary>
    /// The joined values follow the array at the end of the script. The frame is five bytes and
    /// ends in 0a 0b, the 10 and 11 written to the packet, and both buffers built from it unpack to
    /// ID 1. The last 2 is nulled.Length + 2, so a null array with an empty range yields length 0.
    /// </summary>
    [Fact]
    public void Byte_buffer_constructors_and_packets_from_a_script()
    {
        Assert.Equal("0500020a0b|0|1|2|1|2", Run("""
            (() => {
                const p = new host.OrvekTS.Packet(1);
                p.WriteByte(10); p.WriteByte(11);
                const frame = p.Pack();
                const empty = new host.OrvekTS.ByteBuffer();
                const whole = new host.OrvekTS.ByteBuffer(frame.ToArray());
                const ranged = new host.OrvekTS.ByteBuffer(frame.ToArray(), 0, 2);
                const nulled = new host.OrvekTS.ByteBuffer(null, 0, 0);
                const listed = new host.OrvekTS.ByteBuffer(frame.ToArray());
                return [frame.ToString(), empty.Length, whole.Unpack().ID, ranged.Length, listed.Unpack().ID, nulled.Length + 2].join('|');
            })()
            """));
    }

    /// <summary>
    /// The calls lack the callback, lack the data text, or pass a number where a header string
    /// belongs. All three fail at argument matching, under the name of the called method.
    /// </summary>
    [Fact]
    public void Http_requests_check_their_leading_arguments()
    {
        Assert.Equal("invalid arguments to HttpReqGet", scope.ErrorOf("host.OrvekTS.API.HttpReqGet('http://127.0.0.1:1/')"));
        Assert.Equal("invalid arguments to HttpReqPost", scope.ErrorOf("host.OrvekTS.API.HttpReqPost('u', () => {})"));
        Assert.Equal("invalid arguments to HttpPost", scope.ErrorOf("host.OrvekTS.API.HttpPost('u', 'd', () => {}, 1)"));
    }

    /// <summary>
    /// The field is static and shared with other C# code, so the refused assignment must leave the
    /// old object in place and the accepted one has to be undone in the finally block. The enum
    /// reaches the test as a double, which is why it is compared with 0.0.
    /// </summary>
    [Fact]
    public void The_shared_converter_field_takes_only_its_own_class()
    {
        LittleEndianBitConverter original = LittleEndianBitConverter.Converter;
        try
        {
            Assert.NotNull(scope.ErrorOf("host.OrvekTS.LittleEndianBitConverter.Converter = host.OrvekTS.BigEndianBitConverter.Converter"));
            Assert.Same(original, LittleEndianBitConverter.Converter);
            Assert.Null(scope.ErrorOf("host.OrvekTS.LittleEndianBitConverter.Converter = new host.OrvekTS.LittleEndianBitConverter()"));
            Assert.NotSame(original, LittleEndianBitConverter.Converter);
            Assert.Equal(0.0, Run("host.OrvekTS.EndianBitConverter.Little.Endianness"));
            Assert.Equal(false, Run("host.OrvekTS.EndianBitConverter.Big.IsLittleEndian()"));
        }
        finally
        {
            LittleEndianBitConverter.Converter = original;
        }
    }

    /// <summary>
    /// Looking a channel up again gives the script the identical object, so === holds. A channel
    /// that was never connected is inactive. The position is stored before the release, because
    /// releasing a reader resets it, and it is 2 since ReceiveReadBuffer steps over the two bytes
    /// written by writeShort.
    /// </summary>
    [Fact]
    public void Scripts_make_channels_and_pooled_buffers_through_the_registry()
    {
        Assert.Equal("game|true|false|0|2", Run("""
            (() => {
                const net = new host.OrvekTS.NetManager();
                const game = net.CreateChannel('game');
                const direct = new host.OrvekTS.WebSocketClient('direct');
                const w = net.GetWriteBuffer();
                w.writeShort(7);
                const r = net.GetReadBuffer();
                r.Stream.Data = w.ToArray();
                net.ReceiveReadBuffer(r);
                const position = r.position;
                net.ReleaseWriteBuffer(w);
                net.ReleaseReadBuffer(r);
                return [game.Name, net.GetChannel('game') === game, direct.IsActive(), game.NetworkType, position].join('|');
            })()
            """));
    }
}
