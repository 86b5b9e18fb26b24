using Engine.Core;
using Engine.Scenes;

/// <summary>
/// Switches props on or off at random each time it is enabled. The draws come from a generator seeded with
/// <see cref="seed"/>, so the same seed always gives the same selection; a fresh seed is drawn from the
/// world's random source when asked.
/// </summary>
public sealed class ObjectRandomizer : Component
{
    /// <summary>Draws run from 0 to 99 against the percentages.</summary>
    public const int ChanceRange = 100;

    /// <summary>If we should generate a new seed when enabled.</summary>
    public bool generateSeedWhenEnabled;

    /// <summary>The seed to use.</summary>
    public int seed;

    /// <summary>All of the randomizer objects.</summary>
    public Randomizer[] randomizers = [];

    private SeededRandom? random;

    public int Seed
    {
        get => seed;
        set => seed = value;
    }

    protected override void OnEnable()
    {
        if (generateSeedWhenEnabled)
        {
            seed = World.Random.Next(0, int.MaxValue);
        }

        // Kept and seeded again, so a pooled part laying its decorations again allocates nothing.
        var random = this.random ??= new SeededRandom(seed);
        random.Reset(seed);
        for (var i = 0; i < randomizers.Length; i++)
        {
            var randomizer = randomizers[i];
            var draw = random.Next(0, ChanceRange);
            randomizer?.obj?.SetActive(draw < randomizer.enableChance);
        }
    }
}
