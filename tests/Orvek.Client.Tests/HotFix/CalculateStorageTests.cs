/*
 * Checks how CalculateStorage turns a byte count into text and, when asked, raises
 * MaxDownloadSizeByte. That field sits on a shared instance, which is forgotten before and after
 * each case so that no peak carries over.
 */
using OrvekTS;

namespace Orvek.Client.Tests.HotFix;

[Collection("Engine")]
public sealed class CalculateStorageTests : IDisposable
{
    public CalculateStorageTests() => AssetsPackageMgr.ForgetInstance();

    public void Dispose() => AssetsPackageMgr.ForgetInstance();

    /// <summary>
    /// Units step by 1024 and end at GB: 2500000 / 1048576 gives 2.38MB, and 5000000000000 stays at
    /// 4656.61GB.
    /// </summary>
    [Theory]
    [InlineData(0L, "0B")]
    [InlineData(-5L, "0B")]
    [InlineData(512L, "512B")]
    [InlineData(1023L, "1023B")]
    [InlineData(1024L, "1.00KB")]
    [InlineData(1536L, "1.50KB")]
    [InlineData(1048576L, "1.00MB")]
    [InlineData(2500000L, "2.38MB")]
    [InlineData(3221225472L, "3.00GB")]
    [InlineData(5000000000000L, "4656.61GB")]
    public void Sizes_read_in_the_largest_unit_of_at_least_one(long bytes, string text)
    {
        Assert.Equal(text, UIHotFixView.CalculateStorage(bytes));
        Assert.Equal(0, AssetsPackageMgr.Instance.MaxDownloadSizeByte);
    }

    /// <summary>
    /// The record only rises and must fit an int, so 5000000000 is stored as int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(500000, 700000L, 700000)]
    [InlineData(800000, 700000L, 800000)]
    [InlineData(0, -5L, 0)]
    [InlineData(0, 5000000000L, int.MaxValue)]
    public void Asked_to_record_it_keeps_the_highest_amount_within_its_field(int before, long bytes, int after)
    {
        AssetsPackageMgr.Instance.MaxDownloadSizeByte = before;

        UIHotFixView.CalculateStorage(bytes, true);

        Assert.Equal(after, AssetsPackageMgr.Instance.MaxDownloadSizeByte);
    }
}
