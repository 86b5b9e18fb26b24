/*
 * Checks the hinge spring's speed, the player's placing and dressing, its landing sounds and the
 * one-time miss hint. The spring is tested alone; the other tests build a game scene world and
 * reach the player or the current map part through its director. Sounds are observed through a
 * recording audio backend, and the hint through a listener that counts its showings.
 */
using System.Numerics;
using Pellam.Tests.Game;

namespace Pellam.Tests.Player;

public sealed class PlayerPiecesTests
{
    /// <summary>
    /// The speed opposes the angle's sign, with zero treated as positive. Damping weakens it inside
    /// dampAngle: at damping 1 and angle 5 of 10, half of the torque of 100 is left, so -50; at
    /// damping 0.5 a quarter is taken off, so -75. At 20, outside the range, the full 100 returns.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, -100f)]
    [InlineData(0f, -5f, 100f)]
    [InlineData(0f, 0f, -100f)]
    [InlineData(1f, 5f, -50f)]
    [InlineData(1f, 20f, -100f)]
    [InlineData(0.5f, 5f, -75f)]
    public void The_hinge_spring_drives_back_toward_rest_more_gently_near_it(float damping, float angle, float expectedSpeed)
    {
        var spring = new HingeJointSpring { damping = damping, dampAngle = 10f, defaultMotorTorque = 100f };
        Assert.Equal(expectedSpeed, spring.SpeedFor(angle), 3);
    }

    [Fact]
    public void The_player_faces_the_middle_of_its_part_and_is_dressed_from_the_starters()
    {
        using var game = new GameSceneWorld();
        var player = game.Director.player!;
        var part = game.Director.map!.currentPart!;

        Assert.Equal(part.PlayPosition, player.Transform.Position);
        Assert.Equal(1f, player.Transform.LocalScale.X);
        Assert.Equal(1, player.vehicleContainer!.ChildCount);
        Assert.Equal(PlayerController.SleighObjectName, player.vehicleContainer.GetChild(0).SceneObject.Name);
        Assert.Equal(1, player.animalContainer!.ChildCount);
        Assert.Single(player.thrower!.giftTemplates);
    }

    [Fact]
    public void The_victory_hop_thumps_each_time_it_touches_down_and_only_then()
    {
        using var game = new GameSceneWorld();
        var recorder = new Pellam.Tests.Support.RecordingAudioBackend();
        game.World.Audio.Backend = recorder;
        var player = game.Director.player!;
        // Lets the scene settle, then forgets what it played, so sounds from the start are not
        // counted as landings.
        game.Host.Step(60);
        recorder.Clips.Clear();

        player.PlaySuccess();
        game.Host.RunFor(0.3);
        Assert.DoesNotContain("Land", recorder.Clips.Values);
        game.Host.RunFor(1.5);
        // Two landings fall within the 1.8 seconds since the hop began, and none within the first
        // 0.3.
        Assert.Equal(2, recorder.Clips.Values.Count(name => name == "Land"));

        // A fail or a show makes no thump.
        recorder.Clips.Clear();
        player.PlayFail();
        game.Host.RunFor(1.5);
        player.PlayNext();
        game.Host.RunFor(1.5);
        Assert.DoesNotContain("Land", recorder.Clips.Values);
    }

    [Fact]
    public void The_miss_hint_shows_once_per_installation()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-hint-").FullName;
        try
        {
            var shown = 0;
            // This world is disposed before the next one opens the same folder, so the second hint
            // can know of the first only through what was stored there.
            using (var game = new GameSceneWorld(folder))
            {
                var hint = new MissTutorial { mapPart = game.Director.map!.currentPart };
                game.World.CreateObject("Hint").AddComponent(hint);
                hint.onShow.AddListener(() => shown++);
                hint.Check();
                hint.Check();
                Assert.Equal(1, shown);
            }

            using var again = new GameSceneWorld(folder);
            var later = new MissTutorial { mapPart = again.Director.map!.currentPart };
            again.World.CreateObject("Hint").AddComponent(later);
            later.onShow.AddListener(() => shown++);
            later.Check();
            Assert.Equal(1, shown);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
