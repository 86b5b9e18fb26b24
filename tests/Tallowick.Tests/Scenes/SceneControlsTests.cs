/*
 * Exercises delayed and immediate scene changes, restarts, companion scenes, unloading and the
 * settings asset against a headless game. Apart from the asset test, each test builds a
 * SceneFixture, registers scenes that hold a builder, loads a starting scene, then steps or runs
 * the host so that delays and pending loads can finish. The order of the AddScene calls matters,
 * because it fixes the build index of each scene. Results are read from the static registry,
 * events and flags of SceneControls, from the task count in TaskObserver, and from the fixture's
 * own count of how often a scene was built.
 */
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Assets;
using Tallowick.Scenes;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Scenes;

public sealed class SceneControlsTests
{
    [Fact]
    public void A_second_change_within_the_delay_replaces_the_first_and_withdraws_its_loading_task()
    {
        using var fx = new SceneFixture();
        fx.AddScene("A");
        fx.AddScene("B");
        fx.AddScene("C");
        fx.World.Scenes.LoadScene("A");
        var display = fx.World.CreateObject("Loading").AddComponent<LoadingDisplay>();
        // The display has to outlive the single load of C, or there would be nothing left to check
        // once the change is over.
        fx.World.KeepAcrossLoads(display.SceneObject);
        fx.Host.Step();
        var loadEvents = 0;
        var starts = 0;
        SceneControls.onSceneLoad += () => loadEvents++;
        SceneControls.onSceneStart += () => starts++;

        // The delay is real time: a paused game still changes scene.
        fx.World.Time.TimeScale = 0f;
        fx.Controls.LoadScene("B");
        Assert.Equal(1, TaskObserver.GetTaskCount(TaskObserver.LOADING_GENERIC));
        Assert.True(display.IsShowing);
        fx.Host.RunFor(0.3);
        fx.Controls.LoadScene("C");
        // The count would be 2 here if the second request did not withdraw the task of the first.
        Assert.Equal(1, TaskObserver.GetTaskCount(TaskObserver.LOADING_GENERIC));

        // Now 0.6 s have passed since B was asked for but only 0.3 s since C. B's delay would have
        // run out by this point, so zero starts with a change still pending shows that the second
        // request began the wait afresh.
        fx.Host.RunFor(0.3);
        Assert.Equal(0, starts);
        Assert.True(SceneControls.ChangePending);

        // This makes 0.55 s since C was asked for, enough for its delay to end. Two requests gave
        // two load events but a single start.
        fx.Host.RunFor(0.25);
        Assert.Equal(1, starts);
        Assert.Equal(2, loadEvents);
        Assert.Equal(0, TaskObserver.GetTaskCount(TaskObserver.LOADING_GENERIC));
        Assert.True(display.IsShowing);

        // The loading display was still showing when the task count fell to zero, so it needs this
        // further time before it is hidden.
        fx.Host.RunFor(0.55);
        Assert.Equal(["C"], fx.Registered());
        Assert.Equal(0, fx.Loads("B"));
        Assert.False(display.IsShowing);
    }

    /// <summary>
    /// Each row holds the starting scene, the change to ask for, the scenes registered afterwards
    /// and a fragment of the expected error, or null when the change succeeds. A, B and C get build
    /// indices 0, 1 and 2, so going on from C asks for index 3 and going back from A asks for -1.
    /// </summary>
    public static TheoryData<string, string, string[], string?> Changes => new()
    {
        { "A", "next", ["B"], null },
        { "A", "next additive", ["A", "B"], null },
        { "B", "previous", ["A"], null },
        { "C", "next", ["C"], "build index 3" },
        { "A", "previous", ["A"], "build index -1" },
        { "A", "Nowhere", ["A"], "'Nowhere'" },
    };

    /// <summary>
    /// Words the switch does not know are passed on as a scene name, which is how the 'Nowhere' row
    /// reaches the lookup by name. A failed change must leave the starting scene registered and
    /// raise no start event.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Delayed_changes_load_by_build_index_or_name_and_report_scenes_outside_the_build(string start, string change, string[] registered, string? error)
    {
        using var fx = new SceneFixture();
        fx.AddScene("A");
        fx.AddScene("B");
        fx.AddScene("C");
        fx.World.Scenes.LoadScene(start);
        var starts = 0;
        SceneControls.onSceneStart += () => starts++;

        switch (change)
        {
            case "next":
                fx.Controls.LoadNextScene();
                break;
            case "next additive":
                fx.Controls.LoadNextSceneAdditive();
                break;
            case "previous":
                fx.Controls.LoadPreviousScene();
                break;
            default:
                fx.Controls.LoadScene(change);
                break;
        }

        fx.Host.RunFor(0.6);
        Assert.Equal(registered, fx.Registered());
        // The loading task has to be withdrawn for a failed change as well, otherwise a loading
        // display would wait for a scene that never comes.
        Assert.Equal(0, TaskObserver.GetTaskCount(TaskObserver.LOADING_GENERIC));
        if (error is null)
        {
            Assert.Equal(1, starts);
            Assert.Equal(0, fx.Test.Count(LogLevel.Error));
        }
        else
        {
            Assert.Equal(0, starts);
            Assert.True(fx.Test.Logged(LogLevel.Error, error));
        }
    }

    /// <summary>
    /// Load skips the delay, so errors are reported without waiting. Only one scene is registered,
    /// which puts index 7 outside the build.
    /// </summary>
    [Fact]
    public void Immediate_loads_of_unknown_scenes_are_reported_and_change_nothing()
    {
        using var fx = new SceneFixture();
        fx.AddScene("A");
        fx.World.Scenes.LoadScene("A");
        var starts = 0;
        SceneControls.onSceneStart += () => starts++;

        fx.Controls.Load("Nowhere", LoadSceneMode.Single);
        fx.Controls.Load(7, LoadSceneMode.Additive);
        fx.Host.Step(3);

        Assert.True(fx.Test.Logged(LogLevel.Error, "'Nowhere'"));
        Assert.True(fx.Test.Logged(LogLevel.Error, "build index 7"));
        Assert.Equal(0, starts);
        Assert.Equal(["A"], fx.Registered());

        // A valid index raises the start event within the call, before any frame runs. The scene
        // itself arrives during the next frames, which brings its builds to two: the first load
        // and this one.
        fx.Controls.Load(0, LoadSceneMode.Single);
        Assert.Equal(1, starts);
        fx.Host.Step(2);
        Assert.Equal(2, fx.Loads("A"));
    }

    [Fact]
    public void A_restart_reloads_the_main_scene_and_its_scene_events_announce_a_restart()
    {
        using var fx = new SceneFixture();
        var journal = new List<string>();
        fx.AddScene("Hud");
        fx.AddScene("Game", configure: scene =>
        {
            var events = new SceneEvents();
            events.onSceneStart.AddListener(() => journal.Add("start"));
            events.onSceneRestart.AddListener(() => journal.Add("restart"));
            scene.CreateObject("Events").AddComponent(events);
        }, companions: "Hud");
        fx.World.Scenes.LoadScene("Game");
        fx.Host.Step(2);
        Assert.Equal(["start"], journal);
        Assert.Equal(["Game", "Hud"], fx.Registered());

        // A slow load keeps the two announcements apart. One "restart" is in the journal by the
        // time the delay has run out, and the other follows only when the reloaded scene is in,
        // where its own SceneEvents must still see the restart flag.
        fx.World.Scenes.AsyncLoadFrames = 10;
        fx.Controls.RestartScene();
        fx.Host.RunFor(0.55);
        Assert.True(SceneControls.LastSceneRestarted);
        Assert.Equal(["start", "restart"], journal);

        // With ten frames for each load, 25 frames leave room for the main scene and then for the
        // companion it asks for.
        fx.Host.Step(25);
        Assert.Equal(["start", "restart", "restart"], journal);
        Assert.Equal(2, fx.Loads("Game"));
        Assert.Equal(["Game", "Hud"], fx.Registered());

        fx.World.Scenes.AsyncLoadFrames = 1;
        // An ordinary load of the same scene must clear the restart flag. Only the last entry is
        // checked, as the number of announcements does not matter here.
        fx.Controls.Load("Game", LoadSceneMode.Single);
        fx.Host.Step(2);
        Assert.False(SceneControls.LastSceneRestarted);
        Assert.Equal("start", journal[^1]);
    }

    /// <summary>
    /// Main and Side both ask for Hud before any frame has run, so a check of loaded scenes alone
    /// would load it twice; the pending load has to count too. The second Side asks once more when
    /// Hud is already there. Side itself appears twice in the registry, which keeps duplicates and
    /// lists scenes in order of arrival.
    /// </summary>
    [Fact]
    public void Companion_scenes_are_loaded_once_even_when_asked_for_again_before_they_arrive()
    {
        using var fx = new SceneFixture();
        fx.AddScene("Hud");
        fx.AddScene("Main", companions: "Hud");
        fx.AddScene("Side", companions: "Hud");

        fx.World.Scenes.LoadScene("Main");
        fx.World.Scenes.LoadScene("Side", LoadSceneMode.Additive);
        fx.Host.Step(2);
        fx.World.Scenes.LoadScene("Side", LoadSceneMode.Additive);
        fx.Host.Step(2);

        Assert.Equal(1, fx.Loads("Hud"));
        Assert.Equal(["Main", "Side", "Hud", "Side"], fx.Registered());
    }

    [Theory]
    [InlineData(InitializeMethod.WhenLoaded, true, true)]
    [InlineData(InitializeMethod.WhenEnabled, true, true)]
    [InlineData(InitializeMethod.WhenStarted, false, true)]
    [InlineData(InitializeMethod.None, false, false)]
    public void Companions_load_at_the_chosen_point(InitializeMethod loadMethod, bool askedAtCreation, bool loaded)
    {
        using var fx = new SceneFixture();
        fx.AddScene("Hud");
        fx.AddScene("Main", builder => builder.loadMethod = loadMethod, companions: "Hud");

        fx.World.Scenes.LoadScene("Main");
        // Read before any frame runs: the first two methods ask for the companion during the load
        // itself, while WhenStarted needs a frame and None never asks.
        Assert.Equal(askedAtCreation, fx.World.Scenes.IsLoadPending("Hud"));
        fx.Host.Step(3);
        Assert.Equal(loaded, SceneControls.IsLoaded("Hud"));
    }

    [Fact]
    public void Unloading_for_a_builder_removes_every_other_scene_but_its_companions()
    {
        using var fx = new SceneFixture();
        fx.AddScene("X");
        fx.AddScene("Z");
        fx.AddScene("Y");
        fx.AddScene("Main", builder => builder.unloadMethod = InitializeMethod.WhenLoaded, companions: "Y");
        fx.World.Scenes.LoadScene("X");
        fx.World.Scenes.LoadScene("Z", LoadSceneMode.Additive);
        fx.World.Scenes.LoadScene("Y", LoadSceneMode.Additive);

        // Two neighbouring non-companions: removing the first must not skip the second.
        fx.World.Scenes.LoadScene("Main", LoadSceneMode.Additive);
        // The registry drops X and Z at once, but their objects stay in the world until the next
        // step.
        Assert.Equal(["Y", "Main"], fx.Registered());
        Assert.NotNull(fx.World.FindByName("Z Builder"));

        fx.Host.Step();
        Assert.Null(fx.World.FindByName("X Builder"));
        Assert.Null(fx.World.FindByName("Z Builder"));
        Assert.NotNull(fx.World.FindByName("Y Builder"));
    }

    [Fact]
    public void A_builder_kept_across_scenes_keeps_its_whole_scene_and_stays_registered()
    {
        using var fx = new SceneFixture();
        fx.AddScene("Persistent", builder => builder.keepAcrossScenes = true, scene => scene.CreateObject("Prop"));
        fx.AddScene("Level");
        fx.World.Scenes.LoadScene("Persistent");

        fx.Controls.LoadScene("Level");
        fx.Host.RunFor(0.6);

        Assert.Equal(["Persistent", "Level"], fx.Registered());
        // Prop is a separate object beside the builder, so finding it shows that the whole scene
        // was kept and not just the builder's object.
        var prop = fx.World.FindByName("Prop");
        Assert.NotNull(prop);
        Assert.True(fx.World.Scenes.IsKeptAcrossLoads(prop));
    }

    [Fact]
    public void Removing_a_scene_unloads_it_on_a_later_frame_and_the_log_lists_the_registry()
    {
        using var fx = new SceneFixture();
        fx.AddScene("Main");
        fx.AddScene("Hud");
        fx.World.Scenes.LoadScene("Main");
        fx.World.Scenes.LoadScene("Hud", LoadSceneMode.Additive);
        var registrations = 0;
        // Subscribed after both loads, so the single event counted below comes from the removal.
        SceneControls.onSceneRegistered += () => registrations++;

        SceneControls.LogScenes();
        Assert.True(fx.Test.Logged(LogLevel.Info, "Loaded Scenes:\nMain\nHud\n"));

        fx.Controls.RemoveScene("Hud");
        Assert.True(SceneControls.IsLoaded("Hud"));
        fx.Host.Step();
        Assert.False(SceneControls.IsLoaded("Hud"));
        Assert.Equal(["Main"], SceneControls.LoadedSceneNames);
        Assert.Equal(1, registrations);

        // Hud has already left the registry, so asking again only logs a warning with its name.
        fx.Controls.RemoveScene("Hud");
        Assert.True(fx.Test.Logged(LogLevel.Warning, "'Hud'"));
    }

    /// <summary>
    /// Needs no running world: the loader turns the JSON into the asset directly. The delay of 1.5
    /// has an exact float value, so it can be compared without a tolerance.
    /// </summary>
    [Fact]
    public void The_asset_reads_its_delay_and_debug_flag_from_content()
    {
        using var content = new ContentFolder(("scenes.json", """
            { "type": "SceneControls", "assets": [ { "name": "Scene Controls", "debug": true, "sceneLoadDelay": 1.5 } ] }
            """));
        var types = AssetTypeRegistry.CreateDefault();

        var controls = Assert.IsType<SceneControls>(Assert.Single(DataAssetLoader.LoadFolder(content.DataFolder, types)));
        Assert.True(controls.debug);
        Assert.Equal(1.5f, controls.sceneLoadDelay);
    }
}
