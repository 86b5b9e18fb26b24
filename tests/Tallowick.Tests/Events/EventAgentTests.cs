/*
 * Exercises EventAgent, EventPropagator and the two handler types inside a small running world.
 * Each test makes its own TestWorld and events, then puts handlers on agents, mostly through Live,
 * so that the handlers are in place before the object is activated. Events are raised globally, on
 * a single agent or through a propagator, and the callbacks write what they hear into a local list
 * or counter. That list, the handler count and the errors logged in the world are what the tests
 * compare.
 */
using Engine.Logging;
using Tallowick.Events;
using Tallowick.Tests.Support;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.Events;

public sealed class EventAgentTests
{
    /// <summary>
    /// A global raise reaches both agents in the order they were activated, while InvokeEvent on
    /// one agent reaches that agent's handlers alone. The list is cleared in between, so the second
    /// check sees the local raise only.
    /// </summary>
    [Fact]
    public void Agent_handlers_hear_global_raises_and_local_raises_stay_on_the_agent()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var heard = new List<string>();
        var first = Live(test.World, "First", o => o.AddComponent<EventAgent>().handlers = [Handler(raised, heard, "first")]);
        Live(test.World, "Second", o => o.AddComponent<EventAgent>().handlers = [Handler(raised, heard, "second")]);

        raised.InvokeGlobal();
        Assert.Equal(["first", "second"], heard);

        heard.Clear();
        first.GetComponent<EventAgent>()!.InvokeEvent(raised);
        Assert.Equal(["first"], heard);
    }

    [Fact]
    public void A_local_raise_that_raises_itself_again_stops_at_the_fixed_depth()
    {
        using var test = new TestWorld();
        var echo = NewEvent("Echo");
        var heard = 0;
        // The callback captures this variable, not its value at this point. It can therefore be
        // null while the handler is being wired and is set before the first raise, which is when
        // the callback reads it.
        EventAgent? agent = null;
        var handler = new EventHandlerAdvanced { eventKey = echo };
        handler.AddListener(() =>
        {
            heard++;
            agent!.InvokeEvent(echo);
        });
        agent = Live(test.World, "Echoer", o => o.AddComponent<EventAgent>().handlers = [handler]).GetComponent<EventAgent>();

        agent!.InvokeEvent(echo);

        // Each accepted raise calls the single handler once, and the handler raises again, so the
        // count equals the number of nested raises that were let through. The next one is refused
        // and logged instead of overflowing the stack.
        Assert.Equal(GlobalEvent.MAXIMUM_RAISE_DEPTH, heard);
        Assert.True(test.Logged(LogLevel.Error, "Global event Echo was raised " + GlobalEvent.MAXIMUM_RAISE_DEPTH + " raises deep"));
    }

    [Fact]
    public void Handlers_take_their_name_from_the_event_and_the_agents_debug_flag()
    {
        using var test = new TestWorld();
        var raised = NewEvent("(Game) Win");
        // The event debugs while the agent keeps its default flag. The handler ending up with
        // debug off shows that it follows the agent and not the event.
        raised.debug = true;
        var handler = new EventHandlerAdvanced { eventKey = raised };
        Live(test.World, "Agent", o => o.AddComponent<EventAgent>().handlers = [handler]);

        Assert.Equal("(Game) Win", handler.name);
        Assert.False(handler.debug);
        Assert.Equal("Agent", handler.Owner!.Name);
    }

    /// <summary>
    /// No pair is converted, not even where a conversion would lose nothing: the int 3 is refused
    /// for Float, and the string "3" is not parsed for Int.
    /// </summary>
    [Theory]
    [InlineData(VariableType.Int, 2.5f)]
    [InlineData(VariableType.Int, "3")]
    [InlineData(VariableType.Float, 3)]
    [InlineData(VariableType.Bool, 1)]
    [InlineData(VariableType.String, false)]
    public void A_value_of_another_type_than_the_parameter_type_throws_enabled_or_not(VariableType type, object value)
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var handler = Handler(raised, [], "a", type);
        Live(test.World, "Agent", o => o.AddComponent<EventAgent>().handlers = [handler]);

        var enabled = Assert.Throws<ArgumentException>(() => raised.InvokeGlobal(value));
        Assert.StartsWith("Type mismatch between selected parameter type " + type + " and given value type ", enabled.Message);

        // Disabling the handler does not switch off the type check, so a wrong value still throws
        // to the caller of the raise.
        handler.enabled = false;
        Assert.Throws<ArgumentException>(() => raised.InvokeGlobal(value));
    }

    [Fact]
    public void Typed_callbacks_get_the_value_and_untyped_handlers_ignore_it()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Score Changed");
        var heard = new List<string>();
        // Three kinds of listener share one event: an Int handler gets the number, an Object
        // handler gets the same value as an object, and a handler without a parameter type runs
        // its plain callback and drops the value. Handlers are called in array order, which the
        // expected list relies on.
        var typed = new EventHandlerAdvanced { eventKey = raised, parameterType = VariableType.Int };
        typed.AddListener<int>(value => heard.Add("int:" + value));
        var any = new EventHandlerAdvanced { eventKey = raised, parameterType = VariableType.Object };
        any.AddListener<object?>(value => heard.Add("object:" + value));
        Live(test.World, "Agent", o => o.AddComponent<EventAgent>().handlers = [typed, any, Handler(raised, heard, "plain")]);

        raised.InvokeGlobal(4);
        Assert.Equal(["int:4", "object:4", "plain"], heard);

        heard.Clear();
        // Only the Int handler is silenced; the others on the same agent still hear the 5.
        typed.enabled = false;
        raised.InvokeGlobal(5);
        Assert.Equal(["object:5", "plain"], heard);
    }

    [Fact]
    public void A_callback_wired_for_another_type_fails_the_agents_start_up()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var handler = new EventHandlerAdvanced { eventKey = raised, parameterType = VariableType.Float };
        // The mismatch between an int callback and a Float parameter is accepted here and found
        // only when the agent comes alive. It then shows up as a logged error, not as an exception
        // out of Live, and the handler is left unregistered, hence the count of 0.
        handler.AddListener<int>(_ => { });

        Live(test.World, "Agent", o => o.AddComponent<EventAgent>().handlers = [handler]);

        Assert.True(test.Logged(LogLevel.Error, "takes System.Int32 but the parameter type is Float"));
        Assert.Equal(0, GlobalEvent.HandlerCount(raised));
    }

    [Fact]
    public void A_missing_event_key_throws_on_an_advanced_handler_and_is_logged_on_a_basic_one()
    {
        using var test = new TestWorld();
        var owner = test.World.CreateObject("Owner");

        // Both handlers are initialized by hand with no key set. The advanced one throws at its
        // caller, while the basic one logs an error naming the owner and returns.
        var advanced = Assert.Throws<InvalidOperationException>(() => new EventHandlerAdvanced().Initialize(owner));
        Assert.Equal("Event key is null on Owner", advanced.Message);

        new EventHandlerBasic().Initialize(owner);
        Assert.True(test.Logged(LogLevel.Error, "Handler does not have an event key set for object Owner"));
    }

    [Fact]
    public void A_basic_handler_passes_the_argument_to_its_code_callbacks_until_destroyed()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var heard = new List<object?>();
        var handler = new EventHandlerBasic { eventKey = raised };
        // A basic handler works without an owner object. Its two callbacks run in the order given
        // for each raise, so a raise with 7 adds 7 and "again", and a raise without a value adds
        // null and "again". The raise after Destroy adds nothing.
        handler.Initialize(null, heard.Add, value => heard.Add("again"));

        raised.InvokeGlobal(7);
        raised.InvokeGlobal();
        handler.Destroy();
        raised.InvokeGlobal();

        Assert.Equal([7, "again", null, "again"], heard);
    }

    [Fact]
    public void An_unknown_key_on_an_agent_does_nothing_and_is_logged_only_when_debugging()
    {
        using var test = new TestWorld();
        // The ids are given explicitly because NewEvent would otherwise hand both events the same
        // default, 4900.
        var known = NewEvent("Known", 4901);
        var unknown = NewEvent("Unknown", 4902);
        var agent = Live(test.World, "Agent", o => o.AddComponent<EventAgent>().handlers = [Handler(known, [], "a")]).GetComponent<EventAgent>()!;

        agent.InvokeEvent(unknown);
        Assert.Equal(0, test.Count(LogLevel.Error));

        // The same raise is silent with the agent's debug flag off and logged with it on. In
        // neither case does it throw.
        agent.debug = true;
        agent.InvokeEvent(unknown, 3);
        Assert.True(test.Logged(LogLevel.Error, "Event with key Unknown (GlobalEvent) invoked on Agent but the event does not exist"));
    }

    /// <summary>
    /// The first raise comes while the agent is enabled and is heard in both cases. Only the
    /// second, after disabling, depends on the flag, so the expected text has two entries or one.
    /// </summary>
    [Theory]
    [InlineData(true, "heard,heard")]
    [InlineData(false, "heard")]
    public void A_disabled_agent_keeps_its_handlers_firing_only_when_asked_to(bool invokeWhenDisabled, string expected)
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var heard = new List<string>();
        var agent = Live(test.World, "Agent", o =>
        {
            var component = o.AddComponent<EventAgent>();
            component.invokeEventsWhenDisabled = invokeWhenDisabled;
            component.handlers = [Handler(raised, heard, "heard")];
        }).GetComponent<EventAgent>()!;

        raised.InvokeGlobal();
        agent.Enabled = false;
        raised.InvokeGlobal();

        Assert.Equal(expected, string.Join(",", heard));
    }

    [Fact]
    public void A_destroyed_agent_leaves_the_events_handlers()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var holder = Live(test.World, "Agent", o => o.AddComponent<EventAgent>().handlers = [Handler(raised, [], "a")]);
        Assert.Equal(1, GlobalEvent.HandlerCount(raised));

        test.World.Destroy(holder);
        // The handler count is read after a frame has run, so the test does not demand that the
        // handler is gone the moment Destroy returns.
        test.Host.Step();

        Assert.Equal(0, GlobalEvent.HandlerCount(raised));
    }

    [Fact]
    public void A_copy_of_a_live_agent_has_handlers_of_its_own()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var heard = new List<string>();
        var original = Live(test.World, "Agent", o => o.AddComponent<EventAgent>().handlers = [Handler(raised, heard, "heard")]);
        var originalAgent = original.GetComponent<EventAgent>()!;
        // Raising once before the copy makes sure that the copied agent is one whose handlers are
        // already in use. The entry this adds is cleared below.
        originalAgent.InvokeEvent(raised);

        var copyAgent = test.World.Instantiate(original).GetComponent<EventAgent>()!;
        // With the original's handler disabled, whatever is heard from here on comes from the
        // copy: once for its local raise and once for the global one. If the two shared a handler
        // object, the copy would be silent too. The disabled handler stays registered, so the
        // count is still 2.
        originalAgent.handlers[0].enabled = false;
        heard.Clear();
        copyAgent.InvokeEvent(raised);
        raised.InvokeGlobal();

        Assert.Equal(["heard", "heard"], heard);
        Assert.Equal(2, GlobalEvent.HandlerCount(raised));
        Assert.NotSame(originalAgent.handlers[0], copyAgent.handlers[0]);
        Assert.Equal(copyAgent.SceneObject, copyAgent.handlers[0].Owner);
    }

    [Fact]
    public void A_handler_added_to_a_live_agent_is_registered_at_once()
    {
        using var test = new TestWorld();
        var raised = NewEvent("Raised");
        var heard = new List<string>();
        var agent = test.World.CreateObject("Agent").AddComponent<EventAgent>();
        // An agent that has no handlers yet accepts a raise without throwing. The handler added
        // next hears one global and one local raise with no frame run in between.
        agent.InvokeEvent(raised);

        agent.AddHandler(Handler(raised, heard, "late"));
        raised.InvokeGlobal();
        agent.InvokeEvent(raised);

        Assert.Equal(["late", "late"], heard);
    }

    [Fact]
    public void A_propagator_forwards_only_filtered_events_to_the_agent_above_it()
    {
        using var test = new TestWorld();
        var passed = NewEvent("Passed", 4901);
        var blocked = NewEvent("Blocked", 4902);
        var heard = new List<string>();
        var parent = Live(test.World, "Parent", o => o.AddComponent<EventAgent>().handlers =
            [Handler(passed, heard, "passed", VariableType.Int), Handler(blocked, heard, "blocked")]);
        var child = Live(test.World, "Child", o =>
        {
            var propagator = o.AddComponent<EventPropagator>();
            propagator.filter = [passed];
            propagator.handlers = [Handler(passed, heard, "own")];
        }, parent);
        // A frame has to run before parentHandler is checked, since the propagator's search for an
        // agent above it is not expected to be done at creation.
        test.Host.Step();
        var propagatorComponent = child.GetComponent<EventPropagator>()!;

        // The expected single entry rules out three others. The propagator's own handler for the
        // event stays silent, the event outside the filter goes nowhere, and the parent's Int
        // handler runs its typed callback but not the plain one that Handler also adds.
        propagatorComponent.InvokeEvent(passed, 2);
        propagatorComponent.InvokeEvent(blocked);

        Assert.Same(parent.GetComponent<EventAgent>(), propagatorComponent.parentHandler);
        Assert.Equal(["passed:2"], heard);
    }

    [Fact]
    public void A_propagator_without_an_agent_above_it_reports_it()
    {
        using var test = new TestWorld();
        test.World.CreateObject("Orphan").AddComponent<EventPropagator>();
        // The missing parent is reported as a logged error once a frame has run; neither adding
        // the component nor stepping throws.
        test.Host.Step();

        Assert.True(test.Logged(LogLevel.Error, "Orphan could not find a parent handler to propagate events to"));
    }
}
