namespace Tallowick.Spawning;

/// <summary>
/// A spawner that spawns only with some odds, and optionally only after a number of calls since its type
/// last spawned, so that rare objects do not come in quick succession.
/// </summary>
public class RandomSpawner : Spawner
{
    public const float DefaultSpawnOdds = 0.5f;
    public const int DefaultMinSpawnDelay = 10;

    /// <summary>The odds of spawning on each call, from 0 (never) to 1 (always).</summary>
    public float spawnOds = DefaultSpawnOdds;

    /// <summary>If we should use a spawn count delay.</summary>
    public bool spawnCountDelay;

    /// <summary>The minimum spawn delay for this type.</summary>
    public int minSpawnDelay = DefaultMinSpawnDelay;

    /// <summary>Key associated with this spawn type.</summary>
    public Key? typeKey;

    /// <summary>Calls since the last spawn, per type.</summary>
    private Dictionary<Key, int> counters = [];

    /// <summary>The count of a spawner without a type key, which has no entry in the map.</summary>
    private int untypedCounter;

    /// <summary>Calls counted toward the delay of <paramref name="type"/> since it last spawned (null: the untyped count).</summary>
    public int CountOf(Key? type) => type is null ? untypedCounter : counters.GetValueOrDefault(type);

    protected override void SpawnOnce()
    {
        if (spawnCountDelay)
        {
            var count = CountOf(typeKey) + 1;
            SetCount(count);
            if (count < minSpawnDelay)
            {
                return;
            }
        }

        if (World.Random.NextDouble() < spawnOds)
        {
            Create();
            if (spawnCountDelay)
            {
                SetCount(0);
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        counters = [];
        untypedCounter = 0;
    }

    private void SetCount(int count)
    {
        if (typeKey is null)
        {
            untypedCounter = count;
        }
        else
        {
            counters[typeKey] = count;
        }
    }
}
