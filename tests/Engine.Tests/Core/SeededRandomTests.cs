/*
 * Checks that SeededRandom draws the same numbers as the framework's Random with the same seed. A
 * property test resets a used generator and replays a random mix of calls on both, a theory covers
 * extreme seeds, and a fact covers bad arguments. Both generators advance together, so a draw that
 * consumed a different amount of state would also upset the draws after it.
 */
using Engine.Core;
using FsCheck.Xunit;

namespace Engine.Tests.Core;

/// <summary>A reseeded generator gives exactly what a new seeded <see cref="Random"/> gives, call for call.</summary>
public sealed class SeededRandomTests
{
    [Property(MaxTest = 300)]
    public void Every_draw_matches_a_new_seeded_generator(int seed, int otherSeed, int bound, int low, int high, byte[] calls)
    {
        var reused = new SeededRandom(otherSeed);
        // One draw under the other seed moves the state, so Reset has something to undo.
        reused.Next();
        reused.Reset(seed);
        var expected = new Random(seed);
        var (min, max) = low <= high ? (low, high) : (high, low);
        // Math.Abs(int.MinValue) would throw OverflowException, so that bound becomes
        // int.MaxValue.
        var limit = bound == int.MinValue ? int.MaxValue : Math.Abs(bound);
        foreach (var call in calls)
        {
            switch (call % 6)
            {
                case 0: Assert.Equal(expected.Next(), reused.Next()); break;
                case 1: Assert.Equal(expected.Next(limit), reused.Next(limit)); break;
                case 2: Assert.Equal(expected.Next(min, max), reused.Next(min, max)); break;
                case 3: Assert.Equal(expected.Next(0, 100), reused.Next(0, 100)); break;
                case 4: Assert.Equal(expected.NextDouble(), reused.NextDouble()); break;
                default: Assert.Equal(expected.NextSingle(), reused.NextSingle()); break;
            }
        }
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    [InlineData(-1)]
    public void Edge_seeds_and_the_widest_range_match_too(int seed)
    {
        var reused = new SeededRandom(seed);
        var expected = new Random(seed);
        for (var i = 0; i < 200; i++)
        {
            // The span, 4,294,967,295, does not fit in an int.
            Assert.Equal(expected.Next(int.MinValue, int.MaxValue), reused.Next(int.MinValue, int.MaxValue));
        }
    }

    [Fact]
    public void Bad_bounds_are_refused_as_the_framework_refuses_them()
    {
        var reused = new SeededRandom(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => reused.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => reused.Next(5, 4));
    }
}
