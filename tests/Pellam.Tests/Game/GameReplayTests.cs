using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Tests.Physics2D;
using Tallowick;

namespace Pellam.Tests.Game;

/// <summary>
/// The whole game replayed from a seed: booted as the program boots it, autoplayed headless from the start-up
/// scene as <c>--headless --autoplay --seed</c> plays, and summarised level by level (the part and basket
/// played, a hash of every body's pose as the level ends) against the stored summary beside this file. Runs
/// in Debug and Release (see .ci/run); a deliberate change to the physics or the map fails here.
/// </summary>
public sealed class GameReplayTests
{
    /// <summary>Set to 1 to rewrite the stored summary from this build's run after a deliberate change.</summary>
    public const string REFRESH_VARIABLE = "PELLAM_REFRESH_REPLAY";

    private const int SEED = 7;
    private const int FRAMES = 6_000;
    private const string SUMMARY_FILE = "GameReplay.txt";

    [Fact]
    public void A_seeded_autoplayed_run_replays_the_stored_summary()
    {
        var first = Replay();

        var stored = StoredPath();
        if (Environment.GetEnvironmentVariable(REFRESH_VARIABLE) == "1")
        {
            File.WriteAllText(stored, first);
        }

        var expected = File.Exists(stored) ? File.ReadAllText(stored).ReplaceLineEndings("\n") : "(no stored summary)";
        Assert.True(
            expected == first,
            $"The seeded run no longer replays the summary stored in {stored}. If physics or the map changed on purpose, "
            + $"run the test again with {REFRESH_VARIABLE}=1 to rewrite it and commit the file; otherwise the run is not deterministic "
            + $"or the game changed by accident.\n--- stored\n{expected}\n--- this run\n{first}");
        Assert.Contains("passed", first, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_seed_replays_alike_in_one_process()
    {
        Assert.Equal(Replay(), Replay());
    }

    /// <summary>The run's summary: one line a level (passed or missed), then the totals.</summary>
    private static string Replay()
    {
        TallowickStartup.ResetForTests();
        Log.WriteToConsole = false;
        var folder = Directory.CreateTempSubdirectory("pellam-replay-").FullName;
        try
        {
            var host = GameBoot.Headless(new GameBootOptions { DataPath = folder, Seed = SEED, Autoplay = true });
            var world = host.World;
            var summary = new StringBuilder();
            var bodies = new List<Rigidbody2D>();
            var colliders = new List<Collider2D>();
            GameDirector? director = null;
            var passed = 0;
            var playing = false;
            var levels = 0;
            for (var frame = 0; frame < FRAMES; frame++)
            {
                host.Step();
                var current = world.FindObjectOfType<GameDirector>();
                if (current != director)
                {
                    director = current;
                    passed = current?.LevelsPassed ?? 0;
                    playing = current?.Playing ?? false;
                }

                if (director is null)
                {
                    continue;
                }

                if (director.LevelsPassed != passed || (playing && !director.Playing))
                {
                    var won = director.LevelsPassed != passed;
                    levels++;
                    summary.Append(CultureInfo.InvariantCulture, $"{levels,3} frame {frame,5} level {director.controller?.level.Value,3} {(won ? "passed" : "missed")} ");
                    if (director.map?.currentPart is { } part)
                    {
                        var basket = part.Basket is { } played ? (played.container ?? played.Transform).Position : default;
                        summary.Append(CultureInfo.InvariantCulture, $"zone {part.zoneName ?? "(start)"} part {part.SceneObject.Name} basket ({basket.X:F3}, {basket.Y:F3}) ");
                    }

                    summary.Append(CultureInfo.InvariantCulture, $"bodies {BodiesHash(world, bodies, colliders):X16}\n");
                }

                passed = director.LevelsPassed;
                playing = director.Playing;
            }

            var controller = director?.controller;
            summary.Append(CultureInfo.InvariantCulture, $"levels passed {director?.LevelsPassed}, best run {director?.BestRun}, level {controller?.level.Value}, best {controller?.bestLevel.Value}, coins {director?.coins?.Value}\n");
            world.Quit();
            return summary.ToString();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Hash of the pose and velocity bits of every active body and the place of every active collider (static ones too), in the scenes' order.</summary>
    private static ulong BodiesHash(Engine.Core.GameWorld world, List<Rigidbody2D> bodies, List<Collider2D> colliders)
    {
        bodies.Clear();
        colliders.Clear();
        world.FindObjectsOfType(bodies);
        world.FindObjectsOfType(colliders);
        var hash = PoseHash.Start;
        foreach (var body in bodies)
        {
            hash = PoseHash.Mix(hash, body.Position.X);
            hash = PoseHash.Mix(hash, body.Position.Y);
            hash = PoseHash.Mix(hash, body.Rotation);
            hash = PoseHash.Mix(hash, body.Velocity.X);
            hash = PoseHash.Mix(hash, body.Velocity.Y);
        }

        foreach (var collider in colliders)
        {
            var position = collider.Transform.Position;
            hash = PoseHash.Mix(hash, position.X);
            hash = PoseHash.Mix(hash, position.Y);
        }

        return hash;
    }

    private static string StoredPath([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, SUMMARY_FILE);
}
