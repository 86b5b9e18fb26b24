/*
 * Checks when routines and delayed calls resume, how they stop and what their handles report. The
 * iterator methods at the end are the routines under test; they note their progress through
 * callbacks or a shared log, which the tests read between host steps. Start runs a routine to its
 * first yield at once, and the later parts run inside Host.Step. The expected counts rest on two
 * facts: that early run adds one tick, and a host's first frame lasts no time.
 */
using Engine.Hosting;
using Engine.Routines;

namespace Engine.Tests.Routines;

public sealed class RoutineTests
{
    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var world = host.World;
        var scaledDone = false;
        var realDone = false;
        world.Routines.Start(After(new WaitForSeconds(1f), () => scaledDone = true));
        world.Routines.Start(After(new WaitForRealSeconds(1f), () => realDone = true));

        world.Time.TimeScale = 0.5f;
        // Eleven frames of 0.1 seconds, the first lasting no time, make 1 second of real time but
        // only 0.5 scaled. The ten frames after them bring scaled time to 1 as well.
        host.Step(11);
        Assert.True(realDone);
        Assert.False(scaledDone);
        host.Step(10);
        Assert.True(scaledDone);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_scaled_waits_and_physics_but_not_the_loop()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var world = host.World;
        var scaledDone = false;
        var frames = 0;
        world.Routines.Start(After(new WaitForSeconds(0.05f), () => scaledDone = true));
        world.Routines.Start(EveryFrame(() => frames++));

        world.Time.TimeScale = 0f;
        var steps = world.Time.PhysicsStepCount;
        host.Step(50);
        Assert.False(scaledDone);
        Assert.Equal(steps, world.Time.PhysicsStepCount);
        // One tick from Start itself and one from each of the 50 frames.
        Assert.Equal(51, frames);
        Assert.Equal(50, world.Time.FrameCount);

        world.Time.TimeScale = 1f;
        // A single frame of 0.1 seconds is longer than the 0.05 second wait, so it ends here,
        // however many frames were spent at scale 0.
        host.Step();
        Assert.True(scaledDone);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_each_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.World.Routines.Start(Steps(log));
        Assert.Equal(["one"], log);
        host.Step();
        Assert.Equal(["one", "two"], log);
        host.Step();
        Assert.Equal(["one", "two", "three"], log);
    }

    [Fact]
    public void Every_wait_kind_resumes_in_its_phase()
    {
        // One physics step a frame (the first frame starts the clock and lasts no time).
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var world = host.World;
        var log = new List<string>();
        var ready = false;
        world.Routines.Start(Sequence(log, () => ready));
        // This frame resumes the routine after its opening null and, at its end, again after
        // Wait.EndOfFrame. The physics step it then waits for comes in the next frame.
        host.Step();
        Assert.Equal(["end of frame"], log);
        host.Step();
        Assert.Equal(["end of frame", "physics step"], log);
        host.Step(5);
        Assert.Equal(["end of frame", "physics step"], log);
        ready = true;
        // Once the condition holds, the rest runs within one frame, because the nested routine has
        // no wait of its own.
        host.Step();
        Assert.Equal(["end of frame", "physics step", "until", "nested done", "after nested"], log);
    }

    [Fact]
    public void Stopping_a_routine_ends_it_and_its_handle_goes_stale()
    {
        var host = new HeadlessHost();
        var ticks = 0;
        var handle = host.World.Routines.Start(EveryFrame(() => ticks++));
        host.Step(2);
        host.World.Routines.Stop(handle);
        host.Step(2);
        // One tick from Start and two from the frames before Stop; the two frames after it add
        // none.
        Assert.Equal(3, ticks);
        Assert.False(handle.IsRunning);

        // A new routine reuses the pooled record; the old handle must not see it.
        var next = host.World.Routines.Start(EveryFrame(() => { }));
        Assert.True(next.IsRunning);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_without_stopping_the_others()
    {
        var host = new HeadlessHost();
        var ticks = 0;
        // The error count is shared by the whole process, so the test compares it with its value
        // beforehand, not with zero.
        var errors = Engine.Logging.Log.ErrorCount;
        host.World.Routines.Start(Throwing());
        host.World.Routines.Start(EveryFrame(() => ticks++));
        host.Step(3);
        Assert.Equal(4, ticks);
        Assert.Equal(errors + 1, Engine.Logging.Log.ErrorCount);
    }

    [Fact]
    public void Delayed_calls_fire_once_on_their_time_and_end_with_their_owner_or_their_handle()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var world = host.World;
        var owner = world.CreateObject("Owner").AddComponent<Engine.Tests.Scenes.LifecycleProbe>();
        var calls = new List<string>();
        Action scaled = () => calls.Add("scaled");
        world.Time.TimeScale = 0.5f;
        world.Routines.After(1f, scaled);
        world.Routines.After(1f, () => calls.Add("real"), realTime: true);
        // This call belongs to the owner, so switching the owner's object off below cancels it,
        // while calls made through world.Routines carry on.
        var dropped = owner.CallAfter(0.5f, () => calls.Add("owned"));
        var stopped = world.Routines.After(0.5f, () => calls.Add("stopped"));
        world.Routines.Stop(stopped);
        owner.SceneObject.SetActive(false);

        // Real time is now 1 second and scaled time 0.5. The owned and stopped calls would be due
        // by now, so their absence shows that they were cancelled.
        host.Step(11);
        Assert.Equal(["real"], calls);
        host.Step(10);
        Assert.Equal(["real", "scaled"], calls);
        // Thirty more frames give a finished call the chance to fire twice, which it must not.
        host.Step(30);
        Assert.Equal(["real", "scaled"], calls);
        Assert.False(dropped.IsRunning);
        Assert.False(stopped.IsRunning);

        // Finished calls are handed out again; an old handle never sees the new call, and an inactive owner starts none.
        var again = world.Routines.After(0.2f, scaled);
        Assert.True(again.IsRunning);
        Assert.False(stopped.IsRunning);
        Assert.False(owner.CallAfter(0.1f, scaled).IsRunning);
        // Five frames at half speed make 0.25 scaled seconds, enough for the 0.2 second call. The
        // owner's refused call would also be due and would add a fourth entry.
        host.Step(5);
        Assert.Equal(["real", "scaled", "scaled"], calls);
    }

    private static IEnumerator<object?> After(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// The tick comes before the yield, so the first one happens inside Start and not in a frame.
    /// </summary>
    private static IEnumerator<object?> EveryFrame(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// A plain null and Wait.NextFrame both resume in the next frame; using one of each checks that
    /// they agree.
    /// </summary>
    private static IEnumerator<object?> Steps(List<string> log)
    {
        log.Add("one");
        yield return null;
        log.Add("two");
        yield return Wait.NextFrame;
        log.Add("three");
    }

    /// <summary>
    /// The opening null moves the routine into a frame before it asks for the end of one. Each log
    /// line follows its wait, so the log shows which wait the routine has got past.
    /// </summary>
    private static IEnumerator<object?> Sequence(List<string> log, Func<bool> ready)
    {
        yield return null;
        yield return Wait.EndOfFrame;
        log.Add("end of frame");
        yield return Wait.PhysicsStep;
        log.Add("physics step");
        yield return new WaitUntil(ready);
        log.Add("until");
        yield return Nested(log);
        log.Add("after nested");
    }

    /// <summary>
    /// The yield break makes this method an iterator; without a yield the compiler would expect it
    /// to return an enumerator.
    /// </summary>
    private static IEnumerator<object?> Nested(List<string> log)
    {
        log.Add("nested done");
        yield break;
    }

    /// <summary>
    /// Yields once first, so the exception is thrown inside a frame and not within the call to
    /// Start.
    /// </summary>
    private static IEnumerator<object?> Throwing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }
}
