using System.Numerics;
using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

namespace Pellam.Tests.Game;

public sealed class AimLinePlayerTests
{
    private const float Step = 0.025f;
    private const float Tolerance = 0.3f;
    private const float MinimumFall = 1.2f;

    /// <summary>
    /// A player who sees only the drawn dots: holding the throw, it tries aims, looks at where the dots cross the
    /// basket's opening on their way down before the line ends, and lets go on the one that crosses nearest its
    /// centre. It passes levels in every zone of the map.
    /// </summary>
    [Fact]
    public void A_player_aiming_by_the_drawn_line_alone_passes_levels_in_every_zone()
    {
        using var game = new GameSceneWorld(seed: 3);
        var director = game.Director;
        var thrower = director.player!.thrower!;
        var display = director.player.throwDisplay!;
        var line = display.lineRenderer!;
        var map = director.map!;
        var passedIn = new HashSet<string>();
        var lastLevel = 0;
        var frames = 0;
        while (frames < 30_000 && passedIn.Count < map.mapZones.Length)
        {
            if (!director.Playing)
            {
                director.BeginRun();
            }

            if (!thrower.Loaded || thrower.Aiming || map.currentPart?.Basket is not { } basket)
            {
                Step1();
                continue;
            }

            Step1(40);
            VirtualInputRegistry.SetAxis("Horizontal", 0f);
            VirtualInputRegistry.SetAxis("Vertical", 0.1f);
            VirtualInputRegistry.SetButtonDown("Fire1");
            if (!game.Host.RunUntil(() => thrower.Aiming, 10))
            {
                VirtualInputRegistry.SetButtonUp("Fire1");
                continue;
            }

            var zone = map.currentPart?.zoneName;
            var opening = AutoPlayer.Opening(basket);
            var aim = BestAimByLine(display, line, opening);
            VirtualInputRegistry.SetAxis("Horizontal", aim.X);
            VirtualInputRegistry.SetAxis("Vertical", aim.Y);
            Step1(2);
            VirtualInputRegistry.SetButtonUp("Fire1");
            game.Host.RunUntil(() => !director.Playing || game.Controller.level.Value != lastLevel, 600);
            if (game.Controller.level.Value > lastLevel && zone is not null)
            {
                passedIn.Add(zone);
            }

            lastLevel = game.Controller.level.Value;
        }

        for (var i = 0; i < map.mapZones.Length; i++)
        {
            Assert.Contains(map.mapZones[i].name, passedIn);
        }

        void Step1(int count = 1)
        {
            game.Host.Step(count);
            frames += count;
        }
    }

    /// <summary>Tries aims while holding and reads only the dots the aim line draws for each.</summary>
    private static Vector2 BestAimByLine(ThrowInputDisplay display, Engine.Rendering.LineRenderer line, Vector2 opening)
    {
        var best = new Vector2(0.3f, 0.6f);
        var bestError = float.MaxValue;
        var start = display.Transform.Position;
        for (var x = 0f; x <= 1f; x += Step)
        {
            for (var y = 0.1f; y <= 1f; y += Step)
            {
                if (x * x + y * y > 1f || x * x + y * y < 0.05f)
                {
                    continue;
                }

                VirtualInputRegistry.SetAxis("Horizontal", x);
                VirtualInputRegistry.SetAxis("Vertical", y);
                ((IFrameUpdate)display).OnFrame();
                var error = CrossingError(line, start, opening) + (x + y) * 0.01f;
                if (error < bestError)
                {
                    bestError = error;
                    best = new Vector2(x, y);
                }
            }
        }

        return best;
    }

    /// <summary>Where the dots cross the opening's height going down, steeply enough, before the line ends; far off when they do not.</summary>
    private static float CrossingError(Engine.Rendering.LineRenderer line, Vector2 start, Vector2 opening)
    {
        var points = line.Points;
        var previous = start;
        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point.Y < previous.Y && previous.Y >= opening.Y && point.Y <= opening.Y)
            {
                var t = (previous.Y - opening.Y) / (previous.Y - point.Y);
                var x = previous.X + (point.X - previous.X) * t;
                var steep = (previous.Y - point.Y) >= MinimumFall * MathF.Abs(point.X - previous.X);
                var error = MathF.Abs(x - opening.X);
                return steep && error <= Tolerance ? error : 10f + error;
            }

            previous = point;
        }

        return 100f;
    }
}
