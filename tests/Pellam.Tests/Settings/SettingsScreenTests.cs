/*
 * Drives the settings screen, sign texts, audio groups and throw hint through whole GameSceneWorld
 * instances rather than isolated classes. Persistence is tested by starting several worlds one
 * after another on the same data folder: each must be disposed before the next starts, as one
 * launch follows another. Frames are stepped by hand between an action and its check wherever
 * fades or per-frame work have to catch up. Tests that pass a folder themselves also delete it in
 * a finally block, after the worlds using it are gone.
 */
using Pellam.Tests.Game;
using Tallowick;
using Tallowick.Localization;
using Tallowick.UI;

namespace Pellam.Tests.Settings;

public sealed class SettingsScreenTests
{
    [Fact]
    public void Every_choice_on_the_settings_screen_acts_at_once_and_is_kept_for_the_next_launch()
    {
        // Created here and not by the world, because both launches below must read and write the
        // same folder.
        var folder = Directory.CreateTempSubdirectory("pellam-settings-").FullName;
        try
        {
            // A block instead of a using declaration, so this world is disposed before the
            // relaunch below opens the folder.
            using (var game = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                Assert.True(SettingsScreen.OpenAny());
                var settings = SettingsScreen.Live!;
                game.Host.Step(20);
                Assert.True(settings.IsOpen);

                // The two arrays run in parallel: a name's index picks its button. A missing name
                // gives -1 and the indexing throws.
                settings.languageButtons[Array.IndexOf(settings.languageNames, "German")].Press();
                Assert.Equal("German", Localization.CurrentLanguage);
                // Reads a label of the menu behind the settings, with no frame stepped since the
                // press, so the switch has to reach texts already on screen at once.
                Assert.Equal("Spielen", game.Menu!.screens!.startPanel!.SceneObject.Transform.Find("Play")!.SceneObject.GetComponentInChildren<Engine.UI.UiText>()!.Text);

                settings.musicSlider!.Value = 0.5f;
                settings.soundSlider!.Value = 0.1f;
                settings.muteButton!.Press();
                var mixer = GameMixer.Current!;
                // Sliders hold linear gain and the mixer holds decibels, 20 * log10(gain): 0.5
                // gives -6.02 and 0.1 gives -20.
                Assert.Equal(-6.02f, mixer.music!.value, 0.05f);
                Assert.Equal(-20f, mixer.effects!.value, 0.05f);
                Assert.True(mixer.Muted);
                // Muting silences the master while the group values stay as the sliders set them,
                // which lets both be checked after the relaunch.
                Assert.Equal(0f, mixer.mixer!.Master.EffectiveGain, 3);
                Assert.Equal("An", settings.muteLabel!.Text);

                settings.lowFrameRate!.Press();
                Assert.Equal(FPSControl.LOW_FPS, game.World.Time.TargetFrameRate);
                settings.lowQuality!.Press();
                game.Host.Step(2);
                Assert.Equal(0, QualityLevels.Current);
                var snow = game.World.FindObjectOfType<SnowQuality>()!;
                Assert.Equal(Snowfall.SpawnSeconds * 4f, snow.spawner!.SpawnRate, 3);

                settings.Close();
                // Gives the fade time to end. The search includes inactive objects because a
                // closed panel may be switched off.
                game.Host.Step(20);
                Assert.False(settings.SceneObject.GetComponentInChildren<PanelFade>(includeInactive: true)!.Shown);
            }

            // No control is touched in this world, so the values checked below must come back
            // during start-up. It is disposed at the end of the try block, before the folder is
            // deleted.
            using var relaunched = new GameSceneWorld(folder, scene: GameScenes.Menu);
            var kept = GameMixer.Current!;
            Assert.Equal("German", Localization.CurrentLanguage);
            Assert.Equal(-6.02f, kept.music!.value, 0.05f);
            Assert.Equal(-20f, kept.effects!.value, 0.05f);
            Assert.True(kept.Muted);
            Assert.Equal(FPSControl.LOW_FPS, relaunched.World.Time.TargetFrameRate);
            Assert.Equal(0, QualityLevels.Current);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_best_level_sign_in_the_world_follows_the_language_too()
    {
        using var game = new GameSceneWorld();
        var placed = game.World.Instantiate(PropBuilder.BestSign("STR_BEST"));
        game.Host.Step();
        var sign = placed.GetComponentInChildren<Engine.Rendering.TextRenderer>()!;
        // Pins the text before the switch, so the later check proves a change. No frame is stepped
        // after SetLanguage: the sign must follow within that call.
        Assert.Equal("BEST", sign.Text);

        Localization.SetLanguage("German");

        Assert.Equal("REKORD", sign.Text);
    }

    [Fact]
    public void Music_plays_in_the_music_group_and_sounds_in_the_effects_group()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var mixer = GameMixer.Current!;
        var music = game.World.FindObjectOfType<GameMusic>()!;

        Assert.Same(mixer.musicGroup, music.Source!.OutputGroup);
        Assert.Same(mixer.effectsGroup, Tallowick.Audio.AudioManager.Instance!.PlayAudio(GameScenes.Sounds.Throw)!.OutputGroup);
    }

    [Fact]
    public void The_throw_hint_shows_on_the_first_runs_only_and_showing_the_hints_again_brings_it_back()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-hints-").FullName;
        try
        {
            var seen = 0;
            // The real count is known once a world has loaded the hint, so one pass is allowed
            // first and the loop then extends itself to showAmount + 1. With a showAmount of 3,
            // runs becomes 4: runs 0 to 2 show the hint, run 3 must not, and seen ends at 3.
            var runs = 1;
            for (var run = 0; run < runs; run++)
            {
                // Disposed at the end of each pass, which makes the next pass a relaunch on the
                // same folder.
                using var game = new GameSceneWorld(folder);
                var showAmount = GameHints.Throw!.showAmount;
                runs = showAmount + 1;
                game.Host.Step(5);
                var shown = game.Director.screens!.hintPanel!.Shown;
                Assert.Equal(run < showAmount, shown);
                if (shown)
                {
                    seen++;
                    game.Director.screens.HideHint();
                    game.Host.Step(5);
                }
            }

            // Equals showAmount, which is out of scope here.
            Assert.Equal(runs - 1, seen);
            using (var menu = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                SettingsScreen.OpenAny();
                SettingsScreen.Live!.ReplayHints();
                Assert.Equal(0, GameHints.Throw!.PlayCount);
                Assert.True(SettingsScreen.Live.messageText!.SceneObject.ActiveSelf);
            }

            // The menu world is gone by now, so the hint returns only if the reset count was kept
            // in the folder.
            using var again = new GameSceneWorld(folder);
            again.Host.Step(5);
            Assert.True(again.Director.screens!.hintPanel!.Shown);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
