using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// A swirl of dots turning around a suction point and drawn in toward it, so a player sees where gifts are
/// pulled. Each dot spirals from the zone's edge to its centre and starts again at the edge.
/// </summary>
public sealed class SuctionSwirl : Component, IFrameUpdate
{
    /// <summary>Degrees per second the swirl turns, and seconds a dot takes from the edge to the centre.</summary>
    public const float TURN_SPEED = 140f;
    public const float INWARD_SECONDS = 1.6f;

    public float radius = SuctionZoneDefinition.DEFAULT_RADIUS;
    public SpriteRenderer[] dots = [];
    private float elapsed;

    public void OnFrame()
    {
        elapsed += World.Time.DeltaTime;
        for (var i = 0; i < dots.Length; i++)
        {
            var share = (float)i / dots.Length;
            var phase = (elapsed / INWARD_SECONDS + share) % 1f;
            var distance = radius * (1f - phase);
            var angle = (elapsed * TURN_SPEED + share * 360f * 3f + phase * 220f) * (MathF.PI / 180f);
            var dot = dots[i];
            dot.Transform.LocalPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            dot.Color = Palette.SuctionSwirl.WithAlpha(0.25f + 0.75f * phase);
        }
    }

    public static SuctionSwirl Build(SceneObject zone, float radius, int count)
    {
        var swirl = zone.AddComponent<SuctionSwirl>();
        swirl.radius = radius;
        swirl.dots = new SpriteRenderer[count];
        for (var i = 0; i < count; i++)
        {
            swirl.dots[i] = ArtShapes.Add(zone, "Swirl Dot", Sprite.Circle, new Vector2(0.16f, 0.16f), Palette.SuctionSwirl, Vector2.Zero, 61);
        }

        ArtShapes.Add(zone, "Swirl Eye", Sprite.Circle, new Vector2(0.3f, 0.3f), Palette.SuctionSwirl, Vector2.Zero, 62, outline: 0.04f);
        return swirl;
    }
}
