/*
 * Pins down how ByteArrayStream guards its fixed array. Bulk moves, byte writes and Skip compare
 * position plus amount with the capacity before they change anything, while ReadByte leaves the
 * check to the array index. Length follows the position, so writing, reading and Clear all work on
 * one shared cursor.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Net;

public class ByteArrayStreamTests
{
    private static ByteArrayStream At(int position, int capacity = 4) =>
        new() { Data = new byte[capacity], position = position };

    [Fact]
    public void Bulk_moves_that_overflow_name_capacity_position_and_amount_and_move_nothing()
    {
        var s = At(2);
        // 2 + 3 = 5 exceeds the capacity of 4, and the check comes before the copy, so neither
        // bytes nor position change.
        var e = Assert.Throws<OutOfMemoryException>(() => s.WriteByteArray([1, 2, 3], 0, 3));
        Assert.Equal("ByteArrayStream 内存最大值:4 当前值：2 增加值:3", e.Message);
        Assert.Equal(2, s.position);
        Assert.All(s.Data!, b => Assert.Equal(0, b));

        Assert.Throws<OutOfMemoryException>(() => s.ReadByteArray(new byte[3], 0, 3));
        Assert.Equal(2, s.position);

        // 2 + 2 = 4 fills the array exactly, which is still allowed.
        s.WriteByteArray([7, 8], 0, 2);
        Assert.Equal(4, s.Length);
        Assert.Equal(new byte[] { 0, 0, 7, 8 }, s.Data);
    }

    [Fact]
    public void At_the_end_a_byte_write_overflows_and_a_byte_read_is_out_of_range()
    {
        var s = At(4);
        var e = Assert.Throws<OutOfMemoryException>(() => s.WriteByte(9));
        Assert.Equal("ByteArrayStream 内存最大值:4 当前值：4 增加值:1", e.Message);
        Assert.Throws<IndexOutOfRangeException>(() => s.ReadByte());
        Assert.Equal(4, s.position);

        s.Skip(0);
        Assert.Throws<OutOfMemoryException>(() => s.Skip(1));
        Assert.Equal(4, s.position);
    }

    [Fact]
    public void Clear_rewinds_and_keeps_the_bytes_and_position_is_never_tested()
    {
        var s = At(0);
        s.WriteByte(5);
        s.WriteByte(6);
        s.Clear();
        Assert.Equal(0, s.Length);
        Assert.Equal(5, s.ReadByte());

        // Swapping the array keeps the cursor at 1, and the setter accepts 10 over eight bytes.
        // Only the next read fails.
        s.Data = new byte[8];
        Assert.Equal(1, s.position);
        s.position = 10;
        Assert.Throws<IndexOutOfRangeException>(() => s.ReadByte());
    }

    [Fact]
    public void Bad_copy_arguments_fail_as_array_copies_and_leave_the_position()
    {
        var s = At(0);
        Assert.Throws<ArgumentNullException>(() => s.WriteByteArray(null!, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.WriteByteArray([1], -1, 1));
        // Two bytes fit the capacity, so it is the copy from the one-byte source that fails,
        // before the position advances.
        Assert.Throws<ArgumentException>(() => s.WriteByteArray([1], 0, 2));
        Assert.Equal(0, s.position);
        Assert.Throws<NullReferenceException>(() => new ByteArrayStream().ReadByte());
    }
}
