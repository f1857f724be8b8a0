/*
 * Checks the random number generator from its raw 32-bit outputs up to the integer and float
 * ranges built on them. The seeds are fixed, so a run gives the same numbers again and the
 * statistical checks cannot fail by chance from one run to the next. The static helpers
 * UnitFromBits and Lerp are tested with chosen bit patterns, which reach the exact ends of a range
 * that random draws would hardly hit.
 */
using Hunker.Engine.Maths;

namespace Hunker.Engine.Tests.Maths;

public sealed class RandomSourceTests
{
    [Fact]
    public void Matches_the_reference_pcg32_sequence()
    {
        // The first outputs of the reference PCG32 demo for seed 42 on stream 54.
        var random = new RandomSource(42UL);

        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        foreach (var value in expected)
        {
            Assert.Equal(value, random.NextUInt());
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_reseeding_restarts_it()
    {
        var a = new RandomSource(7);
        // One seed is an int literal and the other a ulong literal; both must start the same
        // sequence.
        var b = new RandomSource(7UL);
        var c = new RandomSource(8);
        var first = new uint[16];
        for (var i = 0; i < first.Length; i++)
        {
            first[i] = a.NextUInt();
            Assert.Equal(first[i], b.NextUInt());
        }

        Assert.NotEqual(first[0], c.NextUInt());

        // The generator has moved on by 16 draws, so matching the stored values again shows that
        // reseeding discards the old position.
        a.Reseed(7);
        for (var i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i], a.NextUInt());
        }
    }

    [Fact]
    public void Integer_range_excludes_the_upper_bound_and_reaches_every_other_value()
    {
        var random = new RandomSource(1);
        var seen = new int[6];
        for (var i = 0; i < 10_000; i++)
        {
            var value = random.Range(-3, 3);
            Assert.InRange(value, -3, 2);
            // Adding 3 moves the values -3 to 2 onto the indexes 0 to 5.
            seen[value + 3]++;
        }

        // Each of the six values is drawn about 1667 times.
        Assert.All(seen, count => Assert.InRange(count, 1450, 1900));

        // The smallest range with a real choice: both 0 and 1 must turn up, and a 2 would fall
        // outside the array and throw.
        var coin = new bool[2];
        for (var i = 0; i < 1000; i++)
        {
            coin[random.Range(0, 2)] = true;
        }

        Assert.Equal([true, true], coin);
    }

    /// <summary>
    /// A maximum at or below the minimum counts as empty. In the last row max - min would wrap to 1
    /// in 32 bits and look like a range of one value, so the difference alone cannot tell.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Integer_range_that_is_empty_returns_the_minimum(int min, int max)
    {
        Assert.Equal(min, new RandomSource(3).Range(min, max));
    }

    [Fact]
    public void Integer_range_spanning_all_ints_does_not_overflow()
    {
        var random = new RandomSource(5);
        var negative = false;
        var positive = false;
        for (var i = 0; i < 100; i++)
        {
            // The width is 4294967295, which fits a uint but not an int; a signed width would turn
            // negative.
            var value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }

        Assert.True(negative && positive);
    }

    /// <summary>
    /// The low 8 bits are dropped, so 0xFF still gives 0 and 0x100 gives the first step. Dividing
    /// by 16777215, the largest 24-bit number, makes the highest input come out as exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(0xFFu, 0f)]
    [InlineData(0x100u, 1f / 16777215f)]
    [InlineData(0x8000_0000u, 8388608f / 16777215f)]
    [InlineData(uint.MaxValue, 1f)]
    public void Unit_mapping_reaches_both_ends_in_24_bit_steps(uint bits, float expected)
    {
        Assert.Equal(expected, RandomSource.UnitFromBits(bits));
    }

    /// <summary>
    /// Bounds may be given in reverse or be equal, and the second row mixes very different sizes,
    /// where rounding could carry a result past a bound.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 1e7f)]
    [InlineData(0.7f, 0.1f)]
    [InlineData(2f, 2f)]
    public void Float_range_hits_each_bound_exactly_and_never_leaves_it(float min, float max)
    {
        Assert.Equal(min, RandomSource.Lerp(min, max, RandomSource.UnitFromBits(0)));
        Assert.Equal(max, RandomSource.Lerp(min, max, RandomSource.UnitFromBits(uint.MaxValue)));

        var low = Math.Min(min, max);
        var high = Math.Max(min, max);
        // Going down by 0x100 moves one unit step at a time, so this covers the 256 highest steps,
        // where rounding is most likely to overshoot max.
        for (var bits = uint.MaxValue; bits > uint.MaxValue - 0x10000; bits -= 0x100)
        {
            Assert.InRange(RandomSource.Lerp(min, max, RandomSource.UnitFromBits(bits)), low, high);
        }

        var random = new RandomSource(11);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Range(min, max), low, high);
            Assert.InRange(random.Value, 0f, 1f);
        }
    }
}
