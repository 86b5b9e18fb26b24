using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Time;
using Pellam.Desktop;
using Pellam.Desktop.Replays;
using Pellam.Tests.Support;
using Tallowick;
using Tallowick.Events;

namespace Pellam.Tests.Replays;

/// <summary>
/// A run played with the mouse, recorded and replayed in the game as the program boots it: the replay has no
/// script and no built-in player, only the recorded input, and ends as the run did, body for body.
/// </summary>
public sealed class ReplayRoundTripTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-replay-trip-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_run_thrown_by_mouse_drags_replays_to_the_same_throws_levels_coins_and_bodies()
    {
        var identity = ReplayIdentity.Of(Content);
        var data = Path.Combine(folder, "data");
        var path = Path.Combine(folder, "drags.pellam-replay");

        // Played: the mouse drags from the middle of the screen, a different throw each time, some good, some not.
        TallowickStartup.ResetForTests();
        Log.WriteToConsole = false;
        var boot = new GameBootOptions { DataPath = data, Seed = 11, FirstScene = GameScenes.Game };
        var recording = new RunRecording(identity, data, boot, online: false);
        var host = new HeadlessHost(GameBoot.WorldOptions(boot));
        recording.Begin(host.World);
        GameBoot.Compose(host.World, boot);
        GameBoot.Start(host.World, boot);
        recording.Attach(host.World);
        var throws = new EventLog(GameTestWorld.Asset<GlobalEvent>("(Game) Throw"));
        // Up and to the right clears the first level; the others try the second until one misses and the run ends.
        Assert.True(host.RunUntil(() => host.World.FindObjectOfType<GameDirector>()?.Playing == true, 600), "the run never began");
        Vector2[] drags = [new(200, -200), new(150, -260), new(260, -140), new(90, -330), new(-120, 190), new(330, -90)];
        foreach (var drag in drags)
        {
            Assert.True(host.RunUntil(() => Director(host.World).player?.thrower?.Loaded == true || !Director(host.World).Playing, 1200), "the gift never came back to the hand");
            if (!Director(host.World).Playing)
            {
                break;
            }

            host.Step(30);
            Drag(host, drag);
        }

        host.Step(400);
        var played = Ending(host.World, throws.Raised.Count);
        host.World.Quit();
        Assert.True(played.Throws >= 2 && played.LevelsPassed >= 1, $"the drags threw {played.Throws} times and passed {played.LevelsPassed} levels");
        var report = new RunReport { Frames = recording.Recorder!.Frames };
        report.Describe(host.World);
        Assert.True(recording.Save(path, RunOutcome.Of(report)));

        // Replayed: a new world from the file alone.
        TallowickStartup.ResetForTests();
        using var setup = ReplaySetup.Open(path, identity, Content);
        var replay = new HeadlessHost(setup.WorldOptions(new ManualClock()));
        var player = setup.Attach(replay.World);
        GameBoot.Compose(replay.World, setup.Boot);
        GameBoot.Start(replay.World, setup.Boot);
        var rethrows = new EventLog(GameTestWorld.Asset<GlobalEvent>("(Game) Throw"));
        Action<ManualClock> advance = clock => player.BeginFrame(replay.World, clock);
        while (!player.Finished)
        {
            replay.Step(advance);
        }

        Assert.Equal(played, Ending(replay.World, rethrows.Raised.Count));

        // The free gifts' and notices' clock in the replay is the recorded run's, not today's.
        Assert.Equal(Engine.Replays.ReplayFormat.WallClock(new DateTime(setup.Header.StartUtcTicks, DateTimeKind.Utc), replay.World.Time.RealtimeSinceStartup, 0), Tallowick.Timing.WallClock.UtcNow);
        var replayed = new RunReport { Frames = player.Played };
        replayed.Describe(replay.World);
        Assert.Null(RunOutcome.Of(replayed).Differences(setup.RecordedOutcome!));
    }

    private static void Drag(HeadlessHost host, Vector2 drag)
    {
        var centre = new Vector2(host.World.Rendering.ScreenWidth / 2f, host.World.Rendering.ScreenHeight / 2f);
        host.Input.MoveMouse(centre);
        host.Input.PressMouse();
        host.Step(3);
        host.Input.MoveMouse(centre + drag / 2);
        host.Step(3);
        host.Input.MoveMouse(centre + drag);
        host.Step(3);
        host.Input.ReleaseMouse();
        host.Step();
    }

    private static GameDirector Director(GameWorld world) => world.FindObjectOfType<GameDirector>(includeInactive: true)!;

    /// <summary>How the run stands: throws, levels, coins, the best, and a digest of every body's place and speed.</summary>
    private static (int Throws, int Frames, int LevelsPassed, int Level, int Coins, int Best, long Bodies) Ending(GameWorld world, int throws)
    {
        var director = Director(world);
        var bodies = new List<Rigidbody2D>();
        world.FindObjectsOfType(bodies, includeInactive: true);
        var hash = new HashCode();
        foreach (var body in bodies)
        {
            hash.Add(body.SceneObject.Name);
            hash.Add(body.Position);
            hash.Add(body.Rotation);
            hash.Add(body.Velocity);
        }

        return (throws, (int)world.Time.FrameCount, director.LevelsPassed, director.controller!.level.Value, director.coins?.Value ?? -1, director.controller.bestLevel.Value, hash.ToHashCode());
    }
}
