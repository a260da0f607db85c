/*
 * Draws numbers, weighted indexes and shuffles from one shared generator. The weighted overloads
 * total their weights, draw a number from 1 up to that total, and let Pick walk the running sums
 * to find the index. List shuffles go through RandomArray, which works in place; BreakRank and
 * GetRandListByCount run it on a copy and leave the caller's list alone. Upper bounds are
 * exclusive in RandomNumber, NextLong and GetRandoms.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace OrvekTS;

/// <summary>The scripts' shared generator and its draws. Main thread only.</summary>
public static class RandomHelper
{
    /// <summary>
    /// Each draw here reads this field, so assigning a seeded generator makes the later sequence
    /// repeatable.
    /// </summary>
    public static Random random = new(Guid.NewGuid().GetHashCode());

    public static int RandInt32() => random.Next();

    public static uint RandUInt32() => (uint)random.Next();

    public static long RandInt64()
    {
        Span<byte> bytes = stackalloc byte[8];
        random.NextBytes(bytes);
        return BinaryPrimitives.ReadInt64LittleEndian(bytes);
    }

    public static ulong RandUInt64()
    {
        Span<byte> bytes = stackalloc byte[8];
        random.NextBytes(bytes);
        return BinaryPrimitives.ReadUInt64LittleEndian(bytes);
    }

    public static int RandomNumber(int lower, int upper) => random.Next(lower, upper);

    public static long NextLong(long minValue, long maxValue)
    {
        if (maxValue < minValue)
        {
            throw new ArgumentException("minValue is great than maxValue", nameof(minValue));
        }
        // The width is taken unsigned so that the widest ranges do not overflow.
        var width = unchecked((ulong)(maxValue - minValue));
        var offset = (ulong)(random.NextDouble() * width);
        // Rounding in the double product can bring the offset up to width, which would return the
        // excluded maxValue.
        if (offset >= width && width > 0)
        {
            offset = width - 1;
        }
        // Wrapping gives the right sum: from long.MinValue, an offset of 2^63 casts to
        // long.MinValue and the addition wraps to 0.
        return unchecked(minValue + (long)offset);
    }

    public static bool RandomBool() => random.Next(0, 2) == 0;

    /// <summary>
    /// Element 0 is the inclusive lower bound and element 1 the exclusive upper one.
    /// </summary>
    public static int RandomArray_Len2(int[] array) => RandomNumber(array[0], array[1]);

    public static int[] GetRandoms(int sum, int min, int max)
    {
        var result = new int[sum];
        if (sum == 0)
        {
            return result;
        }
        if (min > max)
        {
            // Called for its exception: Next rejects a reversed range before the width is worked
            // out.
            RandomNumber(min, max);
        }
        // Asking for more distinct values than the range holds could never finish.
        var distinct = max == min ? 1L : (long)max - min;
        // The range [3, 6) allows 3 draws; equal bounds count as 1 because Next then returns min.
        if (sum > distinct)
        {
            throw new ArgumentException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"cannot draw {sum} distinct values from [{min}, {max})"), nameof(sum));
        }
        var seen = new HashSet<int>();
        var next = 0;
        // Duplicates are drawn again, so the loop takes more rounds as sum nears the size of the
        // range.
        while (seen.Count < sum)
        {
            var value = RandomNumber(min, max);
            if (seen.Add(value))
            {
                result[next++] = value;
            }
        }
        return result;
    }

    /// <summary>
    /// Moves in steps of one millionth, from 0 up to 0.999999.
    /// </summary>
    public static float RandFloat01() => RandomNumber(0, 1000000) / 1000000f;

    public static int RandomByWeight(int[] weights)
    {
        long total = Sum(weights);
        // An empty array or a lone weight below 1 gives -1, while a lone positive weight goes on
        // and gives 0.
        if (weights.Length <= 1 && total < 1)
        {
            return -1;
        }
        return Pick(weights, Rand(total));
    }

    public static int RandomByWeight(List<int> weights)
    {
        // Empty gives -1 and a single entry gives 0 whatever its weight, unlike the array
        // overload.
        if (weights.Count <= 1)
        {
            return weights.Count - 1;
        }
        return Pick(weights, Rand(Sum(weights)));
    }

    public static int RandomByWeight(List<int> weights, int weightRandomMinVal)
    {
        if (weights.Count <= 1)
        {
            return weights.Count - 1;
        }
        // A minimum above the total leaves room for no pick: weights 10 and 20 with a minimum of
        // 100 give -1 for draws 31 to 100.
        return Pick(weights, Rand(Math.Max(Sum(weights), weightRandomMinVal)));
    }

    public static int RandomByWeight(List<long> weights)
    {
        if (weights.Count <= 1)
        {
            return weights.Count - 1;
        }
        // NextLong excludes its upper bound, so the added 1 lets the draw reach the total.
        return Pick(weights, NextLong(1, Sum(weights) + 1));
    }

    public static void RandomArray<T>(T[] array) => random.Shuffle(array);

    public static void RandomArray<T>(List<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            // j may equal i, leaving the item in place; without that choice the orders would not
            // be equally likely.
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static List<T> BreakRank<T>(List<T> list)
    {
        var copy = new List<T>(list);
        RandomArray(copy);
        return copy;
    }

    public static List<T> GetRandListByCount<T>(List<T> list, int count)
    {
        var copy = BreakRank(list);
        // A negative count gives an empty list and one beyond the end gives the whole shuffled
        // copy.
        return copy.GetRange(0, Math.Clamp(count, 0, copy.Count));
    }

    /// <summary>A draw in [1, n]; totals are 64-bit so that large weights cannot wrap.</summary>
    private static long Rand(long n) => random.NextInt64(1, n + 1);

    /// <summary>The weights' total in 64 bits.</summary>
    private static long Sum<T>(IReadOnlyList<T> weights) where T : IBinaryInteger<T>
    {
        long total = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            total += long.CreateTruncating(weights[i]);
        }
        return total;
    }

    /// <summary>The first index whose running total reaches the draw <paramref name="r"/>; -1 when none does.</summary>
    private static int Pick<T>(IReadOnlyList<T> weights, long r) where T : IBinaryInteger<T>
    {
        long running = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            running += long.CreateTruncating(weights[i]);
            // With weights 2, 0, 3, draws 1 and 2 give index 0 and draws 3 to 5 give index 2; the
            // zero weight adds nothing and is passed over.
            if (r <= running)
            {
                return i;
            }
        }
        return -1;
    }
}
