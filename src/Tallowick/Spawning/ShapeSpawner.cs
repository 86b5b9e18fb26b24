using System.Numerics;

namespace Tallowick.Spawning;

/// <summary>
/// A spawner that places each object at a random point of a shape around its spawn point; the shape's
/// size is the spawner's own local scale.
/// </summary>
public class ShapeSpawner : Spawner
{
    /// <summary>The shape that we want to spawn in.</summary>
    public SpawnShape spawnShape = SpawnShape.CUBE;

    protected override void SpawnOnce()
    {
        var original = SpawnPoint.IsSet ? SpawnPoint : Target.Follow(spawnPoint ?? Transform);
        SpawnPoint = Target.At(original.Position + RandomOffset());
        try
        {
            Create();
        }
        finally
        {
            // Back to the point itself, so a moving spawn point is still followed on the next spawn.
            SpawnPoint = original;
        }
    }

    private Vector2 RandomOffset()
    {
        var random = World.Random;
        var scale = Transform.LocalScale;
        if (spawnShape == SpawnShape.SPHERE)
        {
            // The square root spreads points evenly over the disc instead of crowding the centre.
            var radius = MathF.Sqrt(random.NextSingle()) * scale.X;
            var angle = random.NextSingle() * MathF.Tau;
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return new Vector2(
            (random.NextSingle() * 2f - 1f) * scale.X,
            (random.NextSingle() * 2f - 1f) * scale.Y);
    }
}
