/*
 * Checks how the scene manager numbers, loads, activates and unloads scenes. Most tests start from
 * ThreeScenes, which registers three scenes of one root object each, so that finding a root by
 * name tells whether its scene is loaded. Asynchronous operations move forward only through
 * host.Step, and the tests look at them before and after a step. Two private components make their
 * requests from inside a lifecycle hook, where timing matters most.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    /// <summary>
    /// Registration order gives the build indexes the tests rely on: Menu 0, Game 1, Hud 2. With
    /// AsyncLoadFrames at 1, an asynchronous load is done after a single step.
    /// </summary>
    private static HeadlessHost ThreeScenes()
    {
        var host = new HeadlessHost();
        host.World.Scenes.AsyncLoadFrames = 1;
        host.World.Scenes.Register("Menu", scene => scene.CreateObject("MenuRoot"));
        host.World.Scenes.Register("Game", scene => scene.CreateObject("GameRoot"));
        host.World.Scenes.Register("Hud", scene => scene.CreateObject("HudRoot"));
        return host;
    }

    [Fact]
    public void Scenes_get_build_indexes_in_registration_order_and_keep_them_when_registered_again()
    {
        var host = ThreeScenes();
        var scenes = host.World.Scenes;
        // Registering a known name again replaces its builder but adds no scene: the count stays 3
        // and Game keeps index 1. Loading index 1 below must then build NewGameRoot.
        scenes.Register("Game", scene => scene.CreateObject("NewGameRoot"));

        Assert.Equal(3, scenes.SceneCountInBuildSettings);
        // An unknown name gives -1 instead of an exception, while the reverse lookup gives null
        // for an index outside 0 to 2.
        Assert.Equal([0, 1, 2, -1], [scenes.GetBuildIndex("Menu"), scenes.GetBuildIndex("Game"), scenes.GetBuildIndex("Hud"), scenes.GetBuildIndex("Nowhere")]);
        Assert.Equal("Game", scenes.GetSceneNameByBuildIndex(1));
        Assert.Null(scenes.GetSceneNameByBuildIndex(3));
        Assert.Null(scenes.GetSceneNameByBuildIndex(-1));

        var game = scenes.LoadScene(1);
        Assert.Equal(1, game.BuildIndex);
        Assert.NotNull(host.World.FindByName("NewGameRoot"));
        // A scene made directly, without being registered, has no place in the build and carries
        // -1 too.
        Assert.Equal(-1, scenes.CreateScene("ByHand").BuildIndex);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Build_indexes_outside_the_build_are_refused(int buildIndex)
    {
        var host = ThreeScenes();
        // The two values lie just outside the valid range of 0 to 2. Both loads must throw at the
        // call itself, the asynchronous one included, and leave nothing loaded.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Scenes.LoadScene(buildIndex));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Scenes.LoadSceneAsync(buildIndex));
        Assert.Equal(0, host.World.Scenes.LoadedCount);
    }

    [Fact]
    public void An_asynchronous_load_by_index_is_pending_until_it_completes()
    {
        var host = ThreeScenes();
        // Index 2 is Hud, so a load asked for by index can be queried by name while it is pending.
        var operation = host.World.Scenes.LoadSceneAsync(2, LoadSceneMode.Additive);
        Assert.True(host.World.Scenes.IsLoadPending("Hud"));

        host.Step();
        Assert.True(operation.IsDone);
        Assert.False(host.World.Scenes.IsLoadPending("Hud"));
        Assert.Equal(2, operation.Scene!.BuildIndex);
    }

    [Fact]
    public void An_additive_load_leaves_the_main_scene_active()
    {
        var host = ThreeScenes();
        var game = host.World.Scenes.LoadScene("Game");
        host.World.Scenes.LoadScene("Hud", LoadSceneMode.Additive);
        Assert.Same(game, host.World.Scenes.ActiveScene);

        // With no scene loaded, the additive one is all there is.
        var lone = ThreeScenes();
        var hud = lone.World.Scenes.LoadScene("Hud", LoadSceneMode.Additive);
        Assert.Same(hud, lone.World.Scenes.ActiveScene);
    }

    [Fact]
    public void An_asynchronous_unload_completes_on_the_next_frame_and_is_shared_when_asked_twice()
    {
        var host = ThreeScenes();
        host.World.Scenes.LoadScene("Game");
        var hud = host.World.Scenes.LoadScene("Hud", LoadSceneMode.Additive);
        Scene? unloaded = null;
        // Keeps the scene that the event reports, to show that the unloaded scene is the very one
        // that was loaded.
        host.World.Scenes.SceneUnloaded += scene => unloaded = scene;

        var operation = host.World.Scenes.UnloadSceneAsync("Hud");
        Assert.NotNull(operation);
        // The second request names the scene by object instead of by name, and still joins the
        // operation already under way rather than starting another.
        Assert.Same(operation, host.World.Scenes.UnloadSceneAsync(hud));
        Assert.False(operation.IsDone);
        // Asking alone removes nothing; the objects can still be found until the next step.
        Assert.NotNull(host.World.FindByName("HudRoot"));

        host.Step();
        Assert.True(operation.IsDone);
        Assert.Same(hud, unloaded);
        Assert.Null(host.World.FindByName("HudRoot"));
        Assert.NotNull(host.World.FindByName("GameRoot"));
        // Once the scene is gone there is nothing to unload, and the result is null rather than a
        // completed operation.
        Assert.Null(host.World.Scenes.UnloadSceneAsync("Hud"));
    }

    [Fact]
    public void An_unload_asked_for_during_a_frame_waits_for_the_next_one()
    {
        var host = ThreeScenes();
        host.World.Scenes.LoadScene("Game");
        host.World.Scenes.LoadScene("Hud", LoadSceneMode.Additive);
        host.Step();
        var asker = host.World.CreateObject("Asker").AddComponent<UnloadOnStart>();
        // Must be set before the next step, in which OnStart reads it.
        asker.sceneName = "Hud";

        // The asker starts at the beginning of this frame, before pending work runs.
        host.Step();
        // The request was made early in this frame, but the pending work later in the same frame
        // must leave it alone. Completion comes one step later.
        Assert.False(asker.Operation!.IsDone);
        host.Step();
        Assert.True(asker.Operation.IsDone);
    }

    [Fact]
    public void A_scene_whose_component_keeps_all_its_roots_across_loads_still_brings_every_root_alive()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.World.Scenes.Register("Kept", scene =>
        {
            // The keeper is the first root, so its OnCreate moves the roots while the scene is
            // still bringing the others alive. A loader that walked the live root list could skip
            // some of them.
            scene.CreateObject("Keeper").AddComponent<KeepSceneOnCreate>();
            for (var i = 0; i < 3; i++)
            {
                var probe = scene.CreateObject("Item" + i).AddComponent<LifecycleProbe>();
                probe.journal = journal;
                probe.label = "item" + i;
            }
        });
        host.World.Scenes.Register("Next", scene => scene.CreateObject("NextRoot"));

        host.World.Scenes.LoadScene("Kept");
        // The three items are each created and enabled exactly once, in their original order.
        Assert.Equal(["item0:created", "item1:created", "item2:created", "item0:enabled", "item1:enabled", "item2:enabled"], journal);

        // A replacing load would take objects that still belonged to the old scene, so finding
        // them afterwards shows that they were kept.
        host.World.Scenes.LoadScene("Next");
        Assert.NotNull(host.World.FindByName("Item2"));
        Assert.NotNull(host.World.FindByName("Keeper"));
    }

    private sealed class UnloadOnStart : Component
    {
        public string sceneName = string.Empty;

        public SceneUnloadOperation? Operation { get; private set; }

        /// <summary>
        /// Keeps the operation so the test can follow a request made from inside a frame.
        /// </summary>
        protected override void OnStart() => Operation = World.Scenes.UnloadSceneAsync(sceneName);
    }

    private sealed class KeepSceneOnCreate : Component
    {
        protected override void OnCreate()
        {
            var scene = SceneObject.Scene!;
            // Counts down so that the indexes still to be visited stay valid when a root leaves
            // the scene's list. The keeper's own object is among the roots and is kept as well.
            for (var i = scene.RootCount - 1; i >= 0; i--)
            {
                World.KeepAcrossLoads(scene.GetRoot(i));
            }
        }
    }
}
