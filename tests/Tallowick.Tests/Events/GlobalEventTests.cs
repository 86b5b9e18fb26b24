/*
 * Covers the core of GlobalEvent: how a raise reaches its registered handlers, with which
 * argument, and what happens when handlers come, go, fail or raise again during a dispatch. Most
 * tests register Recorders, which write their label and the argument to a log and then can run an
 * action given as During. Delayed raises need a started game and frames to pass, while a plain
 * raise has finished when InvokeGlobal returns. The later tests cover debug records, history,
 * raising up the hierarchy, use as a sequence step, and allocation.
 */
using Engine.Logging;
using Tallowick.Events;
using Tallowick.Tests.Support;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.Events;

public sealed class GlobalEventTests
{
    /// <summary>
    /// False, zero and the empty string are real arguments and must arrive with their value and
    /// type. Null alone is shown as a raise without an argument.
    /// </summary>
    public static TheoryData<object?, string> Arguments => new()
    {
        { null, "a()" },
        { false, "a(False:Boolean)" },
        { 0, "a(0:Int32)" },
        { 0f, "a(0:Single)" },
        { string.Empty, "a(:String)" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void Only_a_null_argument_reaches_handlers_as_no_argument(object? argument, string expected)
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var log = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("a", log), raised);

        raised.InvokeGlobal(argument);

        Assert.Equal([expected], log);
    }

    [Fact]
    public void Typed_overloads_pass_their_value_and_the_plain_raise_passes_none()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var log = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("a", log), raised);

        // Unlike the test above, where the argument is typed as object, these calls let the
        // compiler choose an overload for each value. The log shows that the type survives each of
        // them.
        raised.InvokeGlobal();
        raised.InvokeGlobal(false);
        raised.InvokeGlobal(3);
        raised.InvokeGlobal(2.5f);
        raised.InvokeGlobal("x");

        Assert.Equal(["a()", "a(False:Boolean)", "a(3:Int32)", "a(2.5:Single)", "a(x:String)"], log);
    }

    [Fact]
    public void A_handler_registered_during_a_dispatch_hears_the_next_raise_not_this_one()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var log = new List<string>();
        var first = new Recorder("first", log);
        var second = new Recorder("second", log);
        var late = new Recorder("late", log);
        first.During = () =>
        {
            // The guard lets the late handler in once. In the first dispatch two handlers are
            // registered; in the second there are three, so nothing more is added and the log
            // stays predictable.
            if (GlobalEvent.HandlerCount(raised) == 2)
            {
                GlobalEvent.RegisterHandler(late, raised);
            }
        };
        GlobalEvent.RegisterHandler(first, raised);
        GlobalEvent.RegisterHandler(second, raised);

        raised.InvokeGlobal();
        Assert.Equal(["first()", "second()"], log);
        Assert.Equal(3, GlobalEvent.HandlerCount(raised));

        log.Clear();
        raised.InvokeGlobal();
        Assert.Equal(["first()", "second()", "late()"], log);
    }

    [Fact]
    public void A_handler_that_spawns_a_listener_for_its_own_event_every_time_does_not_keep_the_dispatch_going()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var log = new List<string>();
        // Every recorder registers another one with a longer label whenever it is called, so a
        // dispatch that also visited new handlers would never end.
        Recorder Spawning(string label)
        {
            var recorder = new Recorder(label, log);
            recorder.During = () => GlobalEvent.RegisterHandler(Spawning(label + "+"), raised);
            return recorder;
        }

        GlobalEvent.RegisterHandler(Spawning("a"), raised);
        raised.InvokeGlobal();
        raised.InvokeGlobal();

        // The first raise calls "a", which adds an "a+". The second calls "a" again and then that
        // "a+", but not the handlers the two of them add on the way.
        Assert.Equal(["a()", "a()", "a+()"], log);
    }

    /// <summary>
    /// Each row names who removes whom and who is heard in that same dispatch. A handler removed
    /// before its turn is skipped, as in the second and last rows. One that has already run, as in
    /// the first and third, must not shift the list so that a later handler is missed.
    /// </summary>
    public static TheoryData<string, string[]> Removals => new()
    {
        { "first removes itself", ["first", "second", "third"] },
        { "first removes second", ["first", "third"] },
        { "second removes first", ["first", "second", "third"] },
        { "first removes all", ["first"] },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Handlers_removed_during_a_dispatch_never_make_the_others_miss_it(string removal, string[] expected)
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var log = new List<string>();
        var handlers = new Dictionary<string, Recorder>();
        foreach (var label in new[] { "first", "second", "third" })
        {
            handlers[label] = new Recorder(label, log);
            GlobalEvent.RegisterHandler(handlers[label], raised);
        }

        // Splits the sentence into the acting handler, the verb and the target, so words[0] acts
        // on words[2], where "itself" and "all" are special targets.
        var words = removal.Split(' ');
        handlers[words[0]].During = () =>
        {
            if (words[2] == "all")
            {
                foreach (var handler in handlers.Values)
                {
                    GlobalEvent.DeregisterHandler(handler, raised);
                }
            }
            else
            {
                GlobalEvent.DeregisterHandler(handlers[words[2] == "itself" ? words[0] : words[2]], raised);
            }
        };

        raised.InvokeGlobal();

        Assert.Equal([.. expected.Select(label => label + "()")], log);
        log.Clear();
        raised.InvokeGlobal();
        // The removal leaves none or two of the three handlers. If the acting handler is still
        // registered it removes its target again in this second raise, so deregistering one that
        // is already gone must do no harm.
        Assert.Equal(3 - (words[2] == "all" ? 3 : 1), log.Count);
    }

    /// <summary>
    /// Two events raise each other, so the limit has to count nested raises across events and not
    /// for each event by itself.
    /// </summary>
    [Fact]
    public void An_event_that_raises_itself_is_refused_at_a_fixed_depth_and_logged()
    {
        using var test = new TestWorld();
        var ping = NewEvent("Ping", 4901);
        var pong = NewEvent("Pong", 4902);
        var heard = 0;
        var pingRecorder = new Recorder("ping", []) { During = () => { heard++; pong.InvokeGlobal(); } };
        var pongRecorder = new Recorder("pong", []) { During = () => ping.InvokeGlobal() };
        GlobalEvent.RegisterHandler(pingRecorder, ping);
        GlobalEvent.RegisterHandler(pongRecorder, pong);

        ping.InvokeGlobal();

        // Ping takes every other level of the nesting, hence half the limit. With a limit of 8 it
        // would be heard at depths 1, 3, 5 and 7, which is 4 times. This sum needs an even limit.
        Assert.Equal(GlobalEvent.MAXIMUM_RAISE_DEPTH / 2, heard);
        Assert.True(test.Logged(LogLevel.Error, "raised " + GlobalEvent.MAXIMUM_RAISE_DEPTH + " raises deep"));

        // The refusal unwinds cleanly: the next raise runs the chain again from the top.
        heard = 0;
        ping.InvokeGlobal();
        Assert.Equal(GlobalEvent.MAXIMUM_RAISE_DEPTH / 2, heard);
    }

    [Fact]
    public void A_handler_registered_twice_is_called_twice_and_deregistering_removes_one_registration()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var log = new List<string>();
        var recorder = new Recorder("a", log);
        GlobalEvent.RegisterHandler(recorder, raised);
        GlobalEvent.RegisterHandler(recorder, raised);
        // Two registrations give two calls. After one is removed the next raise gives one more,
        // which makes the three entries.
        raised.InvokeGlobal();
        GlobalEvent.DeregisterHandler(recorder, raised);
        raised.InvokeGlobal();

        Assert.Equal(["a()", "a()", "a()"], log);
    }

    [Fact]
    public void A_failing_handler_ends_the_dispatch_and_reaches_the_caller()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var log = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("before", log), raised);
        GlobalEvent.RegisterHandler(new Recorder("fails", log) { During = () => throw new InvalidOperationException("handler broke") }, raised);
        GlobalEvent.RegisterHandler(new Recorder("after", log), raised);

        // The exception reaches the code that raised the event, neither swallowed nor logged in
        // its place. Handlers later in the list are not called, so a listener that throws cuts off
        // those behind it.
        Assert.Throws<InvalidOperationException>(raised.InvokeGlobal);
        Assert.Equal(["before()", "fails()"], log);
    }

    [Fact]
    public void An_event_nobody_registered_for_logs_only_when_debugging()
    {
        using var test = new TestWorld();
        // A raise without listeners is normal and stays silent while debug is off.
        NewEvent("Quiet").InvokeGlobal();
        Assert.Equal(0, test.Count(LogLevel.Error));

        var loud = NewEvent("Loud");
        loud.debug = true;
        loud.InvokeGlobal();
        Assert.True(test.Logged(LogLevel.Error, "Global event with key Loud has no registered receivers"));

        // Once handlers came and went, the list exists and nothing is logged.
        var emptied = NewEvent("Emptied");
        var recorder = new Recorder("a", []);
        GlobalEvent.RegisterHandler(recorder, emptied);
        GlobalEvent.DeregisterHandler(recorder, emptied);
        emptied.debug = true;
        emptied.InvokeGlobal();
        Assert.False(test.Logged(LogLevel.Error, "Emptied"));
    }

    [Fact]
    public void A_debugging_event_keeps_a_bounded_record_of_its_latest_triggers()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        raised.debug = true;
        GlobalEvent.RegisterHandler(new Recorder("a", []), raised);

        // Five raises more than the limit show that the list stops growing instead of keeping a
        // record of every raise.
        for (var i = 0; i < GlobalEvent.MaximumCallLogs + 5; i++)
        {
            raised.InvokeGlobal();
        }

        Assert.Equal(GlobalEvent.MaximumCallLogs, raised.calls.Count);
        Assert.EndsWith(" Invoke", raised.calls[^1].name);
        // The record's text contains the name of the method that raised the event, so it can be
        // used to find who triggered it.
        Assert.Contains(nameof(A_debugging_event_keeps_a_bounded_record_of_its_latest_triggers), raised.calls[^1].log);
    }

    [Fact]
    public void A_delayed_raise_waits_for_scaled_time_and_not_while_time_stands_still()
    {
        using var test = new TestWorld();
        test.StartGame();
        test.Host.FrameSeconds = 0.25f;
        var raised = NewEvent("Raised");
        var log = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("a", log), raised);

        test.World.Time.TimeScale = 0;
        // With the time scale at zero the delay makes no progress however many frames run, and the
        // raise stays counted as pending.
        raised.InvokeGlobalAfter(1);
        test.Host.RunFor(3);
        Assert.Empty(log);
        Assert.Equal(1, raised.PendingInvokeCount);

        // At half speed one scaled second takes two real seconds.
        test.World.Time.TimeScale = 0.5f;
        // At half speed 1.75 real seconds are 0.875 scaled ones, just short of the delay. The
        // single frame after that adds 0.125 and reaches exactly one second, so the raise is
        // pinned to its frame.
        test.Host.RunFor(1.75);
        Assert.Empty(log);
        test.Host.Step();
        Assert.Equal(["a()"], log);
        Assert.Equal(0, raised.PendingInvokeCount);
    }

    [Fact]
    public void Two_delayed_raises_trigger_twice()
    {
        using var test = new TestWorld();
        test.StartGame();
        var raised = NewEvent("Raised");
        var log = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("a", log), raised);

        // Two requests with the same delay are kept apart and not merged into one, nor does the
        // second restart the first.
        raised.InvokeGlobalAfter(0.5f);
        raised.InvokeGlobalAfter(0.5f);
        test.Host.RunFor(1);

        Assert.Equal(["a()", "a()"], log);
    }

    [Fact]
    public void Raising_with_history_records_a_back_step_that_raises_the_history_event()
    {
        using var test = new TestWorld();
        test.StartGame();
        var open = NewEvent("Open Shop", 4901);
        var back = NewEvent("Close Shop", 4902);
        var log = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("open", log), open);
        GlobalEvent.RegisterHandler(new Recorder("back", log), back);

        // Only the opening event is raised here; the other is stored as the step back. It is
        // raised when the history is popped.
        open.InvokeGlobalWithHistory(back);
        Assert.Equal(["open()"], log);

        ApplicationManager.Instance!.PopHistory();
        Assert.Equal(["open()", "back()"], log);
    }

    [Fact]
    public void Raising_upwards_reaches_only_the_nearest_ancestor_agent()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var heard = new List<string>();
        var top = Live(test.World, "Top", o => o.AddComponent<EventAgent>().handlers = [Handler(raised, heard, "top")]);
        var middle = Live(test.World, "Middle", o => o.AddComponent<EventAgent>().handlers = [Handler(raised, heard, "middle")], top);
        // An object without an agent sits between leaf and middle, so the search has to pass over
        // it instead of looking at the direct parent only.
        var plain = test.World.CreateObject("Plain", middle);
        var leaf = Live(test.World, "Leaf", o => o.AddComponent<EventAgent>().handlers = [Handler(raised, heard, "leaf")], plain);

        // The search begins above the given transform, so the leaf's own agent is not called, and
        // it ends at the first agent found, so the top one is not either. Raised from the top
        // there is no agent above, and nothing happens.
        raised.InvokeUpwards(leaf.Transform);
        Assert.Equal(["middle"], heard);

        heard.Clear();
        raised.InvokeUpwards(top.Transform);
        Assert.Empty(heard);
    }

    [Fact]
    public void As_a_sequence_step_the_event_is_raised_when_its_task_starts()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        raised.priority = 7;
        var log = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("a", log), raised);
        ISequenced step = raised;

        var task = step.StartTask();

        // The log is checked before the task is advanced. An iterator method would run nothing
        // until its first MoveNext, so the raise has to happen in StartTask itself.
        Assert.Equal(["a()"], log);
        // The task has no steps to wait for and ends at once. Complete stays false even so, which
        // means that code running a sequence cannot read it as a sign that the event was raised.
        Assert.False(task.MoveNext());
        Assert.Equal(7, step.Priority);
        Assert.False(step.Complete);
    }

    [Fact]
    public void Reloading_an_event_clears_its_handlers()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        GlobalEvent.RegisterHandler(new Recorder("a", []), raised);

        // Loading an event again drops its registrations, so listeners from before the load have
        // to register again to be heard.
        raised.OnLoaded();

        Assert.Equal(0, GlobalEvent.HandlerCount(raised));
    }

    [Fact]
    public void Raising_without_a_value_through_agent_handlers_allocates_nothing()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var count = 0;
        Live(test.World, "Listener", o =>
        {
            var handler = new EventHandlerAdvanced { eventKey = raised };
            handler.AddListener(() => count++);
            // The second handler has no callbacks, so the path through an empty handler is
            // measured too. Debug stays off, because a debugging event records each raise.
            o.AddComponent<EventAgent>().handlers = [handler, new EventHandlerAdvanced { eventKey = raised }];
        });
        // One raise before measuring gets any work done only the first time out of the way. It
        // also counts, which is why 1001 calls are expected and not 1000.
        raised.InvokeGlobal();

        // The counter covers the current thread alone, so work on other threads does not disturb
        // the result. The lambda and the handlers were allocated before this point.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            raised.InvokeGlobal();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1001, count);
    }
}
