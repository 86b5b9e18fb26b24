/*
 * Builds a small world that tests can drive by hand. The constructor makes a headless host, sets
 * its frame length to one physics step, attaches physics and creates a scene; Object then places
 * every new object in that scene, and the shape helpers build on it. Nothing moves until a test
 * calls Steps or Seconds, so set-up is finished before the first step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Scenes;

namespace Engine.Tests.Physics2D;

/// <summary>A headless world with physics attached, one frame per physics step, and helpers to make bodies.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture(int seed = 1)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed });
        World = Host.World;
        Host.FrameSeconds = World.Time.PhysicsStep;
        Physics = PhysicsWorld2D.Attach(World);
        Scene = World.Scenes.CreateScene("physics-test");
    }

    public HeadlessHost Host { get; }

    public GameWorld World { get; }

    public PhysicsWorld2D Physics { get; }

    public Scene Scene { get; }

    /// <summary>Runs frames until <paramref name="count"/> more physics steps have run.</summary>
    public void Steps(int count)
    {
        // Counted from the current step number, so calls add up: Steps(5) twice runs ten steps.
        // Zero or less returns at once.
        var target = World.Time.PhysicsStepCount + count;
        var guard = 0;
        while (World.Time.PhysicsStepCount < target)
        {
            Host.Step();
            // Allows several frames per step before giving up, so a stalled loop fails the test
            // instead of hanging it. For 10 steps the limit is 44 frames, and the 45th throws.
            if (++guard > count * 4 + 4)
            {
                throw new InvalidOperationException("The loop stopped running physics steps.");
            }
        }
    }

    /// <summary>
    /// Rounds to the nearest whole step, since a float division landing just under a whole number
    /// would lose a step if it were cut off.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / World.Time.PhysicsStep));

    public SceneObject Object(string name, Vector2 position, float rotation = 0f)
    {
        var sceneObject = Scene.CreateObject(name);
        sceneObject.Transform.Position = position;
        sceneObject.Transform.Rotation = rotation;
        return sceneObject;
    }

    public Rigidbody2D Ball(string name, Vector2 position, float radius = 0.25f, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var ball = Object(name, position);
        ball.AddComponent<CircleCollider2D>().Radius = radius;
        var body = ball.AddComponent<Rigidbody2D>();
        body.BodyType = type;
        return body;
    }

    public Rigidbody2D Box(string name, Vector2 position, Vector2 size, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var box = Object(name, position);
        box.AddComponent<BoxCollider2D>().Size = size;
        var body = box.AddComponent<Rigidbody2D>();
        body.BodyType = type;
        return body;
    }

    /// <summary>A static box collider (no body), optionally a trigger.</summary>
    public BoxCollider2D Zone(string name, Vector2 position, Vector2 size, bool trigger = true)
    {
        // No Rigidbody2D is added, so the collider stays where it is and hits on it report no
        // body.
        var zone = Object(name, position).AddComponent<BoxCollider2D>();
        zone.Size = size;
        zone.IsTrigger = trigger;
        return zone;
    }

    /// <summary>A static edge from (-halfWidth, y) to (halfWidth, y).</summary>
    public EdgeCollider2D Floor(float y = 0f, float halfWidth = 20f)
    {
        var edge = Object("Floor", new Vector2(0f, y)).AddComponent<EdgeCollider2D>();
        // Points are local to the object, which already sits at height y, so their own y is 0.
        edge.SetPoints([new Vector2(-halfWidth, 0f), new Vector2(halfWidth, 0f)]);
        return edge;
    }
}
