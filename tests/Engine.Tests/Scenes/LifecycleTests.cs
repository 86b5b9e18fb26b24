/*
 * Checks the order and timing of component lifecycle calls, object lookup, messages and scene
 * loads against a world run by a HeadlessHost. A test builds objects, advances frames with Step or
 * RunFor, and then compares journals, counters and flags. LifecycleProbe supplies most of the
 * journals, while the small private components at the end act from inside a frame: they spawn,
 * destroy, or run a hook in the middle of the walk. Every test makes its own host, so no world is
 * carried from one test to another.
 */
using Engine.Hosting;
using Engine.Routines;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    [Fact]
    public void Components_are_created_then_enabled_then_started_before_their_first_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.World.Scenes.Register("Main", scene =>
        {
            // The journal and label are set after AddComponent, yet "a:created" is expected in the
            // shared list. That holds only while OnCreate waits until these assignments are done,
            // instead of running inside AddComponent as the scene is being built.
            var a = scene.CreateObject("A").AddComponent<LifecycleProbe>();
            a.journal = journal;
            a.label = "a";
            var b = scene.CreateObject("B").AddComponent<LifecycleProbe>();
            b.journal = journal;
            b.label = "b";
        });

        host.World.Scenes.LoadScene("Main");
        // Creation goes over the whole scene before the first enable, so a component may rely in
        // OnEnable on its neighbours having been created. Starting is left to the next frame.
        Assert.Equal(["a:created", "b:created", "a:enabled", "b:enabled"], journal);

        host.Step();
        Assert.Equal(["a:created", "b:created", "a:enabled", "b:enabled", "a:started", "b:started", "a:frame", "b:frame"], journal);
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_on_the_next()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = host.World.CreateObject("Spawner").AddComponent<SpawnOnFirstFrame>();
        spawner.journal = journal;
        host.Step();
        // The spawner adds the object while frame calls are running. Creation and enabling happen
        // in that same step, but OnStart and the first OnFrame do not, so the list holds two
        // entries here and four after the second step.
        Assert.Equal(["spawned:created", "spawned:enabled"], journal);

        host.Step();
        Assert.Equal(["spawned:created", "spawned:enabled", "spawned:started", "spawned:frame"], journal);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_frame_calls_and_its_routines()
    {
        var host = new HeadlessHost();
        var probe = host.World.CreateObject("Probe").AddComponent<LifecycleProbe>();
        var ticks = 0;
        var routine = probe.StartRoutine(Count(() => ticks++));
        host.Step(3);
        Assert.Equal(3, probe.Frames);
        // Ticks run one ahead of frames: Count ticks before its first yield, which gives 1 when
        // the routine starts, and three frames add 3 more.
        Assert.Equal(4, ticks);

        probe.SceneObject.SetActive(false);
        host.Step(3);
        Assert.Equal(3, probe.Frames);
        Assert.Equal(4, ticks);
        // Deactivation ends the routine for good rather than pausing it, which is why IsRunning is
        // checked as well as the unchanged tick count.
        Assert.False(routine.IsRunning);
        Assert.Contains("probe:disabled", probe.journal);

        probe.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(4, probe.Frames);
        // Reactivation resumes the frame calls, from 3 to 4, but must not run OnStart a second
        // time.
        Assert.Single(probe.journal, entry => entry == "probe:started");
    }

    [Fact]
    public void Disabling_a_parent_disables_components_of_its_children()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("Parent");
        var child = host.World.CreateObject("Child", parent).AddComponent<LifecycleProbe>();
        host.Step();
        parent.SetActive(false);
        // Deactivating the parent changes the child's effective state only. Its own flag,
        // ActiveSelf, stays true, so the two properties must be kept apart.
        Assert.False(child.IsActiveAndEnabled);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);
        host.Step();
        // The one frame counted is from the step before the parent was switched off.
        Assert.Equal(1, child.Frames);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("Parent").AddComponent<DestroyOnFrame>();
        var child = host.World.CreateObject("Child", parent.SceneObject).AddComponent<LifecycleProbe>();
        // This step runs with destroyNow still false, so that the child has started and had a
        // frame before it is destroyed. Without it the journal below would lack those entries.
        host.Step();

        parent.destroyNow = true;
        host.Step();
        Assert.True(parent.SawOwnObjectAliveAfterDestroy);
        Assert.True(parent.SceneObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The child was never passed to Destroy; it goes with its parent and still gets OnDisable
        // before OnDestroy.
        Assert.Equal(["probe:created", "probe:enabled", "probe:started", "probe:frame", "probe:disabled", "probe:destroyed"], child.journal);
        Assert.Null(host.World.FindByName("Child"));
    }

    [Fact]
    public void A_delayed_destroy_waits_for_scaled_time()
    {
        var host = new HeadlessHost();
        var target = host.World.CreateObject("Target");
        host.World.Destroy(target, 0.5f);
        // The delay is 0.5 seconds: 0.4 falls short of it, and the further 0.2 brings the total to
        // 0.6. The margins on both sides keep the test clear of frame rounding.
        host.RunFor(0.4);
        Assert.False(target.IsDestroyed);
        host.RunFor(0.2);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void Find_by_type_name_and_tag_sees_only_active_objects_unless_asked()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var hidden = world.CreateObject("Hidden");
        hidden.Tag = "Gift";
        hidden.AddComponent<LifecycleProbe>();
        hidden.SetActive(false);
        var shown = world.CreateObject("Shown");
        // Both objects carry the same tag, so a lookup that ignored the active state could return
        // the hidden one, and the list below would hold two.
        shown.Tag = "Gift";

        Assert.Null(world.FindObjectOfType<LifecycleProbe>());
        Assert.NotNull(world.FindObjectOfType<LifecycleProbe>(includeInactive: true));
        Assert.Null(world.FindByName("Hidden"));
        Assert.Same(shown, world.FindByName("Shown"));
        Assert.Same(shown, world.FindWithTag("Gift"));
        var tagged = new List<SceneObject>();
        world.FindObjectsWithTag("Gift", tagged);
        Assert.Equal([shown], tagged);
    }

    [Fact]
    public void Messages_by_method_name_reach_every_component_that_has_the_method()
    {
        var host = new HeadlessHost();
        var target = host.World.CreateObject("Target");
        // Two receivers of one type sit on one object, so a send that stopped at the first match
        // would leave the second list empty.
        var a = target.AddComponent<MessageReceiver>();
        var b = target.AddComponent<MessageReceiver>();

        Assert.True(target.SendMessage("Hit", 3));
        Assert.True(target.SendMessage("Reset"));
        Assert.False(target.SendMessage("Missing"));
        // A message without a receiver is reported by the return value unless the caller asks for
        // a receiver; then it throws.
        Assert.Throws<InvalidOperationException>(() => target.SendMessage("Missing", requireReceiver: true));
        // Hit records its argument, 3, and Reset records 0, so the list shows both the calls and
        // their order.
        Assert.Equal([3, 0], a.received);
        Assert.Equal([3, 0], b.received);
    }

    [Fact]
    public void A_single_load_replaces_the_scenes_but_keeps_objects_kept_across_loads()
    {
        var host = new HeadlessHost();
        var world = host.World;
        world.Scenes.Register("First", scene => scene.CreateObject("Level"));
        world.Scenes.Register("Second", scene => scene.CreateObject("Menu"));
        world.Scenes.Register("Overlay", scene => scene.CreateObject("Hud"));

        world.Scenes.LoadScene("First");
        // The keeper is created after the first load and marked before the replacing load. It has
        // to come through both the additive load and the single one.
        var keeper = world.CreateObject("Keeper");
        world.KeepAcrossLoads(keeper);
        world.Scenes.LoadScene("Overlay", LoadSceneMode.Additive);
        Assert.NotNull(world.FindByName("Level"));
        Assert.NotNull(world.FindByName("Hud"));

        // No mode is given here, and the load replaces the main scene and the additive overlay
        // alike.
        world.Scenes.LoadScene("Second");
        Assert.Null(world.FindByName("Level"));
        Assert.Null(world.FindByName("Hud"));
        Assert.NotNull(world.FindByName("Menu"));
        Assert.Same(keeper, world.FindByName("Keeper"));
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_waits_for_activation()
    {
        var host = new HeadlessHost();
        var world = host.World;
        world.Scenes.AsyncLoadFrames = 4;
        world.Scenes.Register("Game", scene => scene.CreateObject("Board"));
        var operation = world.Scenes.LoadSceneAsync("Game");
        operation.AllowSceneActivation = false;
        var seen = new List<float>();
        // Six steps are two more than the load needs, which shows progress holding still while
        // activation is withheld.
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            // Rounding to three decimals removes float error, so the values can be compared
            // exactly.
            seen.Add(MathF.Round(operation.Progress, 3));
        }

        // Loading fills the range up to 0.9 in four equal parts: 0.9 / 4 = 0.225 a frame. The last
        // stretch to 1 is kept for activation, so 0.9 means loaded but not yet activated.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f], seen);
        Assert.False(operation.IsDone);
        Assert.Null(world.FindByName("Board"));

        operation.AllowSceneActivation = true;
        host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.NotNull(world.FindByName("Board"));
    }

    [Fact]
    public void Unknown_scene_names_are_refused_clearly()
    {
        var host = new HeadlessHost();
        var error = Assert.Throws<ArgumentException>(() => host.World.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
    }

    /// <summary>
    /// Never finishes by itself, so a routine over it ends only when something stops it. The tick
    /// comes before the yield, so a run up to the first yield already counts.
    /// </summary>
    private static IEnumerator<object?> Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void Frame_calls_keep_their_order_through_removals_and_re_enabling_during_the_walk()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var probes = new Dictionary<string, OrderProbe>();
        foreach (var label in new[] { "a", "b", "c", "d", "e" })
        {
            // The probe is built with its list and label and then handed over as an instance, so
            // no hook can see the default values. Creation order fixes the expected call order.
            probes[label] = (OrderProbe)host.World.CreateObject(label).AddComponent(new OrderProbe { calls = calls, label = label });
        }

        host.Step();
        Assert.Equal(["a", "b", "c", "d", "e"], calls);

        // During the walk: one that already ran and one still to come go; the one that ran comes back at the end.
        probes["c"].onFrame = () =>
        {
            // At this point a and b have run, c is running, and d and e are still to come.
            // Disabling a and d shifts the list under the walk, and enabling a again puts it
            // behind e.
            probes["a"].Enabled = false;
            probes["d"].Enabled = false;
            probes["a"].Enabled = true;
        };
        calls.Clear();
        host.Step();
        // d was removed before its turn and is skipped, e is not lost through the removals, and a
        // does not run twice in the frame although it is back in the list.
        Assert.Equal(["a", "b", "c", "e"], calls);

        // The hook is cleared so that the next frame shows the resulting order without changing it
        // again.
        probes["c"].onFrame = null;
        calls.Clear();
        host.Step();
        // a lost its first place by being disabled and enabled; it now counts as the newest entry.
        Assert.Equal(["b", "c", "e", "a"], calls);

        probes["d"].Enabled = true;
        probes["b"].SceneObject.SetActive(false);
        calls.Clear();
        host.Step();
        // From b, c, e, a the step drops b, whose object is inactive, and d joins at the end.
        Assert.Equal(["c", "e", "a", "d"], calls);
    }

    private sealed class SpawnOnFirstFrame : Component, IFrameUpdate
    {
        public List<string> journal = [];
        /// <summary>
        /// Limits the spawning to one object, so later frames add nothing to the journal.
        /// </summary>
        private bool done;

        public void OnFrame()
        {
            if (done)
            {
                return;
            }

            done = true;
            // Both fields are filled before AddComponent because OnCreate reads them, and in a
            // live world it may run inside that call.
            var probe = new LifecycleProbe { journal = journal, label = "spawned" };
            World.CreateObject("Spawned").AddComponent(probe);
        }
    }

    private sealed class DestroyOnFrame : Component, IFrameUpdate
    {
        /// <summary>
        /// Raised by the test, so that frames can pass normally before the one that destroys.
        /// </summary>
        public bool destroyNow;

        public bool SawOwnObjectAliveAfterDestroy { get; private set; }

        public void OnFrame()
        {
            if (!destroyNow)
            {
                return;
            }

            World.Destroy(SceneObject);
            // Read in the same call as the request: true only if the object is marked as pending
            // but not yet destroyed, which is what deferral means to the code that asked for it.
            SawOwnObjectAliveAfterDestroy = !SceneObject.IsDestroyed && SceneObject.DestroyPending;
        }
    }

    private sealed class MessageReceiver : Component
    {
        public List<int> received = [];

        /// <summary>
        /// Nothing calls this directly. SendMessage finds it by name although it is private, so
        /// renaming it breaks the test without a compile error.
        /// </summary>
        private void Hit(int amount) => received.Add(amount);

        private void Reset() => received.Add(0);
    }

    private sealed class OrderProbe : Component, IFrameUpdate
    {
        public List<string> calls = [];
        public string label = "";
        public Action? onFrame;

        public void OnFrame()
        {
            // The label is recorded before the hook runs, so a probe's own entry stands even if
            // the hook changes the walk.
            calls.Add(label);
            onFrame?.Invoke();
        }
    }
}
