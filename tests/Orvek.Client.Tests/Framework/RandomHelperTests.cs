/*
 * Checks the random helpers: weighted picks, distinct draws, 64-bit values and bounded draws. For
 * the weights, Histogram swaps in a generator with a fixed seed and counts each returned index,
 * and the theory compares the shares with the expected ones. An index of -1 means that no entry
 * was picked. The other tests check ranges, exact results at the edges and errors.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

// The shared generator is process-wide; these tests replace it, so they run alone.
public class RandomHelperTests
{
    /// <summary>
    /// With this many draws the standard error of a share is at most sqrt(0.25 / 20000), about
    /// 0.0035, so the tolerance of 0.02 used below is more than five times as wide.
    /// </summary>
    private const int Draws = 20000;

    /// <summary>
    /// Replaces the static generator while drawing and puts it back even if a draw throws.
    /// ToDictionary forces the lazy query to run inside the try block, so no draw happens after the
    /// old generator has returned.
    /// </summary>
    private static Dictionary<int, int> Histogram(Func<int> draw)
    {
        var saved = RandomHelper.random;
        RandomHelper.random = new Random(1234);
        try
        {
            return Enumerable.Range(0, Draws).Select(_ => draw()).GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count());
        }
        finally
        {
            RandomHelper.random = saved;
        }
    }

    /// <summary>
    /// Each case holds a name, a draw and the expected share per index. In "list 3,1 min 8" the
    /// weights add up to 4 but are measured against 8, so half of the draws hit nothing and give
    /// -1. The two large cases have totals of 4,000,000,000 and 4,294,967,294, both too big for an
    /// int.
    /// </summary>
    public static TheoryData<string, Func<int>, Dictionary<int, double>> WeightCases => new()
    {
        { "list 0,5,5", () => RandomHelper.RandomByWeight(new List<int> { 0, 5, 5 }), new() { [1] = 0.5, [2] = 0.5 } },
        { "list 3,1 min 8", () => RandomHelper.RandomByWeight(new List<int> { 3, 1 }, 8), new() { [0] = 3 / 8.0, [1] = 1 / 8.0, [-1] = 4 / 8.0 } },
        { "array 1,3", () => RandomHelper.RandomByWeight(new[] { 1, 3 }), new() { [0] = 0.25, [1] = 0.75 } },
        { "long list", () => RandomHelper.RandomByWeight(new List<long> { 3_000_000_000L, 1_000_000_000L }), new() { [0] = 0.75, [1] = 0.25 } },
        { "int totals past 32 bits", () => RandomHelper.RandomByWeight(new[] { int.MaxValue, int.MaxValue }), new() { [0] = 0.5, [1] = 0.5 } },
        { "list [7]", () => RandomHelper.RandomByWeight(new List<int> { 7 }), new() { [0] = 1 } },
        { "array [0]", () => RandomHelper.RandomByWeight(new[] { 0 }), new() { [-1] = 1 } },
        { "array [-3]", () => RandomHelper.RandomByWeight(new[] { -3 }), new() { [-1] = 1 } },
        { "empty list", () => RandomHelper.RandomByWeight(new List<int>()), new() { [-1] = 1 } },
        { "zero total", () => RandomHelper.RandomByWeight(new List<int> { 0, 0 }), new() { [-1] = 1 } },
    };

    [Theory]
    [MemberData(nameof(WeightCases))]
    public void Weighted_draws_follow_their_weights(string name, Func<int> draw, Dictionary<int, double> expected)
    {
        var seen = Histogram(draw);
        // An unexpected index fails here even if it came up once, such as index 0 with weight 0.
        // The loop below catches the reverse, an expected index that is missing and counts as 0.
        Assert.True(expected.Keys.ToHashSet().IsSupersetOf(seen.Keys), name);
        foreach (var (index, share) in expected)
        {
            Assert.InRange(seen.GetValueOrDefault(index) / (double)Draws, share - 0.02, share + 0.02);
        }
    }

    [Fact]
    public void A_negative_weight_total_fails_with_an_argument_error()
    {
        // The total is 2 - 5 = -3. This throws, whereas the single-entry array with -3 above gives
        // -1.
        Assert.ThrowsAny<ArgumentException>(() => RandomHelper.RandomByWeight(new List<int> { 2, -5 }));
    }

    [Fact]
    public void GetRandoms_draws_distinct_values_and_refuses_a_range_too_small()
    {
        // Three distinct values from 0 up to but not including 3 can only be 0, 1 and 2; sorting
        // removes the random order.
        Assert.Equal(new[] { 0, 1, 2 }, RandomHelper.GetRandoms(3, 0, 3).Order());
        // Equal bounds still allow one value, the bound itself, but not two.
        Assert.Equal(new[] { 4 }, RandomHelper.GetRandoms(1, 4, 4));
        // A count of zero gives an empty result even though the bounds are reversed.
        Assert.Empty(RandomHelper.GetRandoms(0, 9, 1));
        Assert.Throws<ArgumentException>(() => RandomHelper.GetRandoms(4, 0, 3));
        Assert.Throws<ArgumentException>(() => RandomHelper.GetRandoms(2, 4, 4));
        // Assert.Throws wants the exact type, so reversed bounds must fail differently from a
        // range that is too small.
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.GetRandoms(1, 5, 2));
    }

    [Fact]
    public void NextLong_and_the_bounded_draws_keep_their_ranges()
    {
        Assert.Equal(5, RandomHelper.NextLong(5, 5));
        var error = Assert.Throws<ArgumentException>(() => RandomHelper.NextLong(6, 5));
        // .NET appends the parameter name to Message, so the text is cut at the first bracket
        // before comparing.
        Assert.Equal(("minValue is great than maxValue", "minValue"), (error.Message.Split(" (")[0], error.ParamName));
        // The distance between these bounds does not fit in a long, so draws of both signs are
        // needed to show that the width is handled.
        var wide = Enumerable.Range(0, 200).Select(_ => RandomHelper.NextLong(long.MinValue, long.MaxValue)).ToArray();
        Assert.Contains(wide, v => v < 0);
        Assert.Contains(wide, v => v > 0);
        Assert.All(Enumerable.Range(0, 2000), _ =>
        {
            Assert.InRange(RandomHelper.RandFloat01(), 0f, 0.999999f);
            // The two entries are the bounds, lower included and upper excluded: -2 and 3 give -2
            // to 2.
            Assert.InRange(RandomHelper.RandomArray_Len2(new[] { -2, 3 }), -2, 2);
        });
        Assert.Throws<IndexOutOfRangeException>(() => RandomHelper.RandomArray_Len2(new[] { 1 }));
        // Equal seeds give equal bytes, so RandInt64 must match one eight-byte NextBytes call read
        // as a long.
        var fixedDraws = new Random(7);
        var copy = new Random(7);
        Assert.Equal(BitConverter.ToInt64(Bytes(copy)), RandomEx.RandInt64(fixedDraws));
    }

    private static byte[] Bytes(Random random)
    {
        var bytes = new byte[8];
        random.NextBytes(bytes);
        return bytes;
    }
}
