using System.Numerics;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// Turns the wind of the area force on its object to the right or to the left, chosen at random each time
/// it is enabled, and mirrors the object so its pictures face the wind. Strength and layers are the area's.
/// </summary>
public sealed class WindZone2D : Component
{
    public const float RightAngle = 0f;
    public const float LeftAngle = 180f;

    /// <summary>+1 when the wind blows right, -1 when it blows left (0 before the first draw).</summary>
    public int Side { get; private set; }

    protected override void OnEnable()
    {
        var area = GetComponent<DirectionalForceArea2D>();
        if (area is null)
        {
            Log.Error(Name + " has no directional force area to turn");
            return;
        }

        var blowsRight = World.Random.Next(2) == 0;
        Side = blowsRight ? 1 : -1;
        area.ForceAngle = blowsRight ? RightAngle : LeftAngle;
        Transform.LocalScale = new Vector2(Side, 1f);
    }
}
