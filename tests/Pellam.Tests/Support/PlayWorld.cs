using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick;

namespace Pellam.Tests.Support;

/// <summary>
/// A headless world with 2D physics, one frame per physics step, a scene to build in, the framework's static
/// state cleared and the log captured; helpers make gifts and other bodies.
/// </summary>
public sealed class PlayWorld : IDisposable
{
    public const int GiftLayer = 8;
    public const int PropLayer = 9;

    private readonly List<LogLine> lines = [];

    public PlayWorld(int seed = 1)
    {
        TallowickStartup.ResetForTests();
        Log.WriteToConsole = false;
        Log.LineWritten += Capture;
        Host = new HeadlessHost(new WorldOptions { Seed = seed });
        World.MakeCurrent();
        Host.FrameSeconds = World.Time.PhysicsStep;
        Physics = PhysicsWorld2D.Attach(World);
        Scene = World.Scenes.CreateScene("play-test");
    }

    public static LayerMask Gifts => LayerMask.FromLayer(GiftLayer);

    public HeadlessHost Host { get; }

    public GameWorld World => Host.World;

    public PhysicsWorld2D Physics { get; }

    public Scene Scene { get; }

    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>Runs frames until <paramref name="count"/> more physics steps have run.</summary>
    public void Steps(int count)
    {
        var target = World.Time.PhysicsStepCount + count;
        var guard = 0;
        while (World.Time.PhysicsStepCount < target)
        {
            Host.Step();
            if (++guard > count * 4 + 4)
            {
                throw new InvalidOperationException("The loop stopped running physics steps.");
            }
        }
    }

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / World.Time.PhysicsStep));

    /// <summary>Brings a template (or a template tree) alive in the scene at <paramref name="position"/>.</summary>
    public SceneObject Place(SceneObject template, Vector2 position)
    {
        template.Transform.LocalPosition = position;
        return Scene.Add(template);
    }

    public SceneObject Object(string name, Vector2 position)
    {
        var sceneObject = Scene.CreateObject(name);
        sceneObject.Transform.Position = position;
        return sceneObject;
    }

    /// <summary>A gift-sized dynamic box on the gift layer, swept so it cannot slip through thin walls.</summary>
    public Rigidbody2D Gift(Vector2 position, Vector2 velocity = default, float size = 0.48f, int layer = GiftLayer)
    {
        var gift = new SceneObject("Gift") { Layer = layer };
        gift.Transform.LocalPosition = position;
        gift.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        var body = gift.AddComponent<Rigidbody2D>();
        body.ContinuousCollision = true;
        body.Velocity = velocity;
        Scene.Add(gift);
        return body;
    }

    /// <summary>A camera at <paramref name="position"/> framing <paramref name="orthographicSize"/> half-height.</summary>
    public Camera Camera(Vector2 position, float orthographicSize = 5f)
    {
        var camera = Object("Camera", position).AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    public bool Logged(LogLevel level, string fragment)
    {
        lock (lines)
        {
            foreach (var line in lines)
            {
                if (line.Level == level && line.Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public int Count(LogLevel level)
    {
        var count = 0;
        lock (lines)
        {
            foreach (var line in lines)
            {
                if (line.Level == level)
                {
                    count++;
                }
            }
        }

        return count;
    }

    public void Dispose() => Log.LineWritten -= Capture;

    private void Capture(LogLine line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
