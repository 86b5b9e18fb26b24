/*
 * Builds the physics part of the demo under one root object placed at the given origin. Build
 * makes the tray, the trigger zone and the motor-driven bar, then eight bodies that start above
 * them; the parts are positioned relative to the root, so the origin moves the lot. Sprites of the
 * zone, bar and bodies repeat the collider sizes, so what is drawn matches what collides. After
 * building, movement is left to the physics engine and colour changes to TriggerZoneTint.
 */
using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Demo;

/// <summary>
/// The physics corner of the demo scene: a tray of edge colliders, boxes and balls dropped into it, a bar
/// turned by a hinge motor that stirs them, and a trigger zone that lights up while something is inside.
/// Everything fits the portrait view of the default camera (about 5.6 by 10 units).
/// </summary>
public static class PhysicsDemoContent
{
    private const float TrayHalfWidth = 2.5f;
    private const float TrayBottom = -4.2f;
    private const float TrayWallHeight = 3f;
    /// <summary>
    /// Used for the drawn lines only, not for the collider.
    /// </summary>
    private const float EdgeThickness = 0.06f;
    private const int DroppedBodies = 8;
    private const float DropHeight = 2.5f;
    private const float DropSpacing = 0.55f;
    private const float BoxSize = 0.4f;
    private const float BallRadius = 0.22f;
    private const float BodyBounciness = 0.3f;
    private const float BarLength = 2.2f;
    private const float BarThickness = 0.16f;
    private const float BarPivotHeight = 1.45f;
    private const float BarMotorSpeed = 70f;
    private const float BarMotorTorque = 400f;
    private const float BarMass = 3f;
    private const float ZoneWidth = 1.3f;
    private const float ZoneHeight = 0.9f;
    /// <summary>
    /// Distance from the right wall to the zone's centre, not to its edge.
    /// </summary>
    private const float ZoneInset = 0.75f;

    private static readonly Color EdgeColor = new(0.9f, 0.9f, 0.95f);
    private static readonly Color BarColor = new(0.95f, 0.8f, 0.2f);
    private static readonly Color PinColor = new(0.2f, 0.2f, 0.25f);
    /// <summary>
    /// Four colours for four columns, so bodies in the same column share one: indexes 1 and 5 both
    /// take the second.
    /// </summary>
    private static readonly Color[] BodyColors =
    [
        new(0.9f, 0.3f, 0.3f),
        new(0.3f, 0.6f, 0.95f),
        new(0.95f, 0.6f, 0.2f),
        new(0.6f, 0.4f, 0.9f),
    ];

    public static void Build(Scene scene) => Build(scene, Vector2.Zero);

    /// <summary>Builds the corner with its tray centred horizontally on <paramref name="origin"/>.</summary>
    public static void Build(Scene scene, Vector2 origin)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("PhysicsDemo");
        root.Transform.Position = origin;
        BuildTray(scene, root);
        BuildZone(scene, root);
        BuildBar(scene, root);
        for (var i = 0; i < DroppedBodies; i++)
        {
            BuildBody(scene, root, i);
        }
    }

    private static void BuildTray(Scene scene, SceneObject root)
    {
        var tray = scene.CreateObject("Tray", root);
        var top = TrayBottom + TrayWallHeight;
        var edge = tray.AddComponent<EdgeCollider2D>();
        // Runs down the left side, along the floor and up the right, leaving the top open for
        // falling bodies. The rim is at -4.2 + 3 = -1.2 in root space.
        edge.SetPoints([new Vector2(-TrayHalfWidth, top), new Vector2(-TrayHalfWidth, TrayBottom), new Vector2(TrayHalfWidth, TrayBottom), new Vector2(TrayHalfWidth, top)]);

        // Edges have no area of their own; thin sprites show where they are.
        AddLine(scene, tray, "Floor", new Vector2(0f, TrayBottom), new Vector2(TrayHalfWidth * 2f, EdgeThickness));
        // The sprite is centred on its position, so the wall's centre sits half its height above
        // the floor: -4.2 + 1.5 = -2.7.
        AddLine(scene, tray, "LeftWall", new Vector2(-TrayHalfWidth, TrayBottom + TrayWallHeight * 0.5f), new Vector2(EdgeThickness, TrayWallHeight));
        AddLine(scene, tray, "RightWall", new Vector2(TrayHalfWidth, TrayBottom + TrayWallHeight * 0.5f), new Vector2(EdgeThickness, TrayWallHeight));
    }

    private static void AddLine(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var line = scene.CreateObject(name, parent);
        line.Transform.LocalPosition = position;
        var sprite = line.AddComponent<SpriteRenderer>();
        sprite.Size = size;
        sprite.Color = EdgeColor;
    }

    private static void BuildZone(Scene scene, SceneObject root)
    {
        var zone = scene.CreateObject("GlowZone", root);
        // The centre is (1.75, -3.75), so the zone covers x from 1.1 to 2.4 and stands on the
        // floor, ending 0.1 short of the right wall.
        zone.Transform.LocalPosition = new Vector2(TrayHalfWidth - ZoneInset, TrayBottom + ZoneHeight * 0.5f);
        var sprite = zone.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(ZoneWidth, ZoneHeight);
        sprite.SortingOrder = -1;
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(ZoneWidth, ZoneHeight);
        // A trigger reports overlaps, which TriggerZoneTint counts, without pushing bodies away.
        trigger.IsTrigger = true;
        zone.AddComponent<TriggerZoneTint>();
    }

    private static void BuildBar(Scene scene, SceneObject root)
    {
        var bar = scene.CreateObject("StirBar", root);
        // The centre is at -2.75 and half the bar is 1.1 long, so its ends pass about 0.35 above
        // the floor.
        bar.Transform.LocalPosition = new Vector2(0f, TrayBottom + BarPivotHeight);
        var sprite = bar.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(BarLength, BarThickness);
        sprite.Color = BarColor;
        bar.AddComponent<BoxCollider2D>().Size = new Vector2(BarLength, BarThickness);
        var body = bar.AddComponent<Rigidbody2D>();
        body.Mass = BarMass;
        // Keeps the bar simulated even when the pile holds it still, so the motor goes on pushing.
        body.SleepingAllowed = false;
        var hinge = bar.AddComponent<HingeJoint2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(BarMotorSpeed, BarMotorTorque);

        var pin = scene.CreateObject("Pin", bar);
        var pinSprite = pin.AddComponent<SpriteRenderer>();
        pinSprite.Sprite = Sprite.Circle;
        pinSprite.Size = new Vector2(BarThickness, BarThickness);
        pinSprite.Color = PinColor;
        pinSprite.SortingOrder = 1;
    }

    private static void BuildBody(Scene scene, SceneObject root, int index)
    {
        var isBall = index % 2 == 0;
        var item = scene.CreateObject(isBall ? "Ball" + index : "Crate" + index, root);
        // Columns run -1.5, -0.5, 0.5, 1.5, which the next line's spacing of 1.1 turns into x from
        // -1.65 to 1.65, inside the walls. There index / 4 is integer division and gives the row:
        // bodies 0 to 3 start at 2.5, 4 to 7 at 3.05.
        var column = index % 4 - 1.5f;
        item.Transform.LocalPosition = new Vector2(column * DropSpacing * 2f, DropHeight + index / 4 * DropSpacing);
        item.Transform.LocalRotation = index * 17f;
        var sprite = item.AddComponent<SpriteRenderer>();
        sprite.Color = BodyColors[index % BodyColors.Length];
        Collider2D collider;
        if (isBall)
        {
            sprite.Sprite = Sprite.Circle;
            sprite.Size = new Vector2(BallRadius * 2f, BallRadius * 2f);
            var circle = item.AddComponent<CircleCollider2D>();
            circle.Radius = BallRadius;
            collider = circle;
        }
        else
        {
            sprite.Size = new Vector2(BoxSize, BoxSize);
            var box = item.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(BoxSize, BoxSize);
            collider = box;
        }

        collider.Bounciness = BodyBounciness;
        item.AddComponent<Rigidbody2D>();
    }
}
