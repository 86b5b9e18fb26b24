/*
 * Checks where a shape spawner puts its objects: within the bounds given by its scale, spread over
 * the whole shape, and around the spawner's present position. Positions are random, so the tests
 * assert bounds and loose counts instead of exact points.
 */
using System.Numerics;
using Tallowick.Spawning;

namespace Tallowick.Tests.Spawning;

public sealed class ShapeSpawnerTests
{
    [Theory]
    [InlineData(SpawnShape.CUBE)]
    [InlineData(SpawnShape.SPHERE)]
    public void Objects_land_inside_the_shape_and_spread_over_it(SpawnShape shape)
    {
        using var fixture = new SpawnerFixture();
        var centre = new Vector2(5, -2);
        var spawner = fixture.Spawner(new ShapeSpawner { templateToSpawn = SpawnerFixture.Template(), spawnShape = shape }, centre);
        // The scale gives half extents: the box reaches 4 across and 1 up, and the disc has radius
        // 4, taken from the larger component.
        spawner.Transform.LocalScale = new Vector2(4, 1);
        var spawned = SpawnerFixture.Record(spawner);

        spawner.Spawn(300);

        var offsets = spawned.ConvertAll(s => s.Transform.Position - centre);
        foreach (var offset in offsets)
        {
            if (shape == SpawnShape.CUBE)
            {
                Assert.InRange(offset.X, -4f, 4f);
                Assert.InRange(offset.Y, -1f, 1f);
            }
            else
            {
                Assert.InRange(offset.Length(), 0f, 4f + 1e-4f);
            }
        }

        // Spread: every quadrant is reached, and some points lie far out (a disc's outer half holds three quarters of it).
        Assert.Equal(4, offsets.Select(o => (o.X > 0, o.Y > 0)).Distinct().Count());
        var farOut = offsets.Count(o => shape == SpawnShape.CUBE ? MathF.Abs(o.X) > 2f : o.Length() > 2f);
        // About half of 300 points are expected beyond 2 in the box (150) and three quarters in
        // the disc (225); the range covers both with room for chance.
        Assert.InRange(farOut, 100, 260);
    }

    [Fact]
    public void The_spawner_keeps_following_its_spawn_point_after_a_spawn()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new ShapeSpawner { templateToSpawn = SpawnerFixture.Template() }, new Vector2(0, 0));
        spawner.Transform.LocalScale = new Vector2(0.5f);
        var spawned = SpawnerFixture.Record(spawner);

        spawner.Spawn();
        spawner.Transform.Position = new Vector2(100, 50);
        spawner.Spawn();

        // With half extents of 0.5 even a box corner is only about 0.71 away, so a distance of 1
        // holds for either shape.
        Assert.True(Vector2.Distance(Vector2.Zero, spawned[0].Transform.Position) <= 1f);
        Assert.True(Vector2.Distance(new Vector2(100, 50), spawned[1].Transform.Position) <= 1f);
        Assert.Same(spawner.Transform, spawner.SpawnPoint.Transform);
    }
}
