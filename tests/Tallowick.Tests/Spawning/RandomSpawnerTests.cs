/*
 * Tests the two gates that decide whether a call to a random spawner makes an object: a count
 * delay that lets only every n-th call through, and the odds. Each test builds a spawner through
 * SpawnerFixture and attaches a recorder before calling Spawn, since objects made earlier would be
 * missed.
 */
using Tallowick.Spawning;

namespace Tallowick.Tests.Spawning;

public sealed class RandomSpawnerTests
{
    [Fact]
    public void A_count_delay_of_three_with_certain_odds_spawns_on_every_third_call()
    {
        using var fixture = new SpawnerFixture();
        var type = new Key { id = 41 };
        var spawner = fixture.Spawner(new RandomSpawner
        {
            templateToSpawn = SpawnerFixture.Template(),
            spawnCountDelay = true,
            minSpawnDelay = 3,
            spawnOds = 1f,
            typeKey = type,
        });
        var spawned = SpawnerFixture.Record(spawner);
        var spawnedOnCall = new List<int>();

        for (var call = 1; call <= 9; call++)
        {
            var before = spawned.Count;
            spawner.Spawn();
            if (spawned.Count > before)
            {
                spawnedOnCall.Add(call);
            }
        }

        Assert.Equal([3, 6, 9], spawnedOnCall);
        // The count kept under the type key starts over when a call spawns, so it is 0 after the
        // ninth call.
        Assert.Equal(0, spawner.CountOf(type));
    }

    /// <summary>
    /// At the two ends the outcome is certain, so exact counts can be expected from 40 calls.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 40)]
    public void The_odds_decide_how_often_a_call_spawns(float odds, int expected)
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new RandomSpawner { templateToSpawn = SpawnerFixture.Template(), spawnOds = odds });
        var spawned = SpawnerFixture.Record(spawner);

        spawner.Spawn(40);

        Assert.Equal(expected, spawned.Count);
    }

    [Fact]
    public void Even_odds_spawn_about_half_the_time()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new RandomSpawner { templateToSpawn = SpawnerFixture.Template() });
        var spawned = SpawnerFixture.Record(spawner);

        spawner.Spawn(400);

        // With 400 even draws the mean is 200 and the standard deviation 10, so the range allows
        // four deviations either way.
        Assert.InRange(spawned.Count, 160, 240);
    }

    [Fact]
    public void A_looping_random_spawner_keeps_looping_through_calls_that_do_not_spawn()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new RandomSpawner
        {
            templateToSpawn = SpawnerFixture.Template(),
            spawnCountDelay = true,
            minSpawnDelay = 3,
            spawnOds = 1f,
            LoopSpawning = true,
            SpawnRate = 1f,
        });
        var spawned = SpawnerFixture.Record(spawner);

        // The first two calls are held back by the count delay; the loop must carry on to the third.
        spawner.Spawn();
        // 21 frames are 2.1 seconds, so calls fall at 0, 1 and 2 seconds and the third spawns.
        // Thirty more frames reach 5.1 seconds and the sixth call.
        fixture.Step(21);
        Assert.Single(spawned);
        fixture.Step(30);
        Assert.Equal(2, spawned.Count);
    }
}
