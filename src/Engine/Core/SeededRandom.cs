namespace Engine.Core;

/// <summary>
/// The numbers <see cref="System.Random"/> made with a seed gives, from an object that can be seeded again:
/// code that draws from a fresh seed every time (each pooled part laying its decorations) keeps one of these
/// instead of making a new generator, and gets the same draws.
/// </summary>
public sealed class SeededRandom
{
    // The subtractive generator seeded generators have always used, so existing seeds keep their sequences.
    private const int Seed = 161803398;
    private readonly int[] state = new int[56];
    private int next;
    private int nextPrime;

    public SeededRandom(int seed) => Reset(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> again, as a new generator with that seed would.</summary>
    public void Reset(int seed)
    {
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = Seed - subtraction;
        state[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55)
            {
                ii -= 55;
            }

            state[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += int.MaxValue;
            }

            mj = state[ii];
        }

        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55)
                {
                    n -= 55;
                }

                state[i] -= state[1 + n];
                if (state[i] < 0)
                {
                    state[i] += int.MaxValue;
                }
            }
        }

        next = 0;
        nextPrime = 21;
    }

    /// <summary>A number from 0 up to (not including) <see cref="int.MaxValue"/>.</summary>
    public int Next() => InternalSample();

    /// <summary>A number from 0 up to (not including) <paramref name="maxValue"/>.</summary>
    public int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    /// <summary>A number from <paramref name="minValue"/> up to (not including) <paramref name="maxValue"/>.</summary>
    public int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        var range = (long)maxValue - minValue;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + minValue
            : (int)((long)(SampleForLargeRange() * range) + minValue);
    }

    /// <summary>A number from 0 up to (not including) 1.</summary>
    public double NextDouble() => Sample();

    /// <summary>A number from 0 up to (not including) 1.</summary>
    public float NextSingle() => (float)Sample();

    private double Sample() => InternalSample() * (1.0 / int.MaxValue);

    private int InternalSample()
    {
        var at = next;
        if (++at >= 56)
        {
            at = 1;
        }

        var atPrime = nextPrime;
        if (++atPrime >= 56)
        {
            atPrime = 1;
        }

        var value = state[at] - state[atPrime];
        if (value == int.MaxValue)
        {
            value--;
        }

        if (value < 0)
        {
            value += int.MaxValue;
        }

        state[at] = value;
        next = at;
        nextPrime = atPrime;
        return value;
    }

    private double SampleForLargeRange()
    {
        var result = InternalSample();
        if (InternalSample() % 2 == 0)
        {
            result = -result;
        }

        double d = result;
        d += int.MaxValue - 1;
        d /= (2.0 * int.MaxValue) - 1;
        return d;
    }
}
