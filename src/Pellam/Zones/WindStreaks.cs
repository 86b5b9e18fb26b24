using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// Drifting streaks that show a wind zone: they blow across the zone's box the way the wind pushes, faster
/// for a stronger wind, and wrap around at its edge. The zone mirrors itself to face the wind, so the streaks
/// move along local +x.
/// </summary>
public sealed class WindStreaks : Component, IFrameUpdate
{
    /// <summary>Metres per second of streak drift per newton of wind.</summary>
    public const float DRIFT_PER_NEWTON = 0.9f;

    public DirectionalForceArea2D? area;
    public BoxCollider2D? box;
    public SpriteRenderer[] streaks = [];

    public void OnFrame()
    {
        if (area is null || box is null)
        {
            return;
        }

        var half = box.Size * 0.5f;
        var drift = area.Magnitude * DRIFT_PER_NEWTON * World.Time.DeltaTime;
        for (var i = 0; i < streaks.Length; i++)
        {
            var streak = streaks[i].Transform;
            var position = streak.LocalPosition;
            position.X += drift * (1f + 0.15f * (i % 3));
            if (position.X > half.X)
            {
                position.X -= half.X * 2f;
            }

            streak.LocalPosition = position;
        }
    }

    /// <summary>Adds <paramref name="count"/> streaks spread over the zone's box.</summary>
    public static WindStreaks Build(SceneObject zone, DirectionalForceArea2D area, BoxCollider2D box, int count, Random random)
    {
        var streaks = zone.AddComponent<WindStreaks>();
        streaks.area = area;
        streaks.box = box;
        streaks.streaks = new SpriteRenderer[count];
        for (var i = 0; i < count; i++)
        {
            var position = new Vector2(((float)random.NextDouble() - 0.5f) * box.Size.X, ((float)random.NextDouble() - 0.5f) * box.Size.Y * 0.9f);
            var length = 0.5f + 0.4f * (float)random.NextDouble();
            streaks.streaks[i] = ArtShapes.Add(zone, "Streak", Sprite.Capsule, new Vector2(length, 0.07f), Palette.WindStreak, position, 60);
        }

        return streaks;
    }
}
