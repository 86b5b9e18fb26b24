/*
 * Checks CounterEvent, which raises itself once it has been incremented often enough, and
 * EventMachine, which compares remembered values with conditions and raises the events that match.
 * Recorders registered with GlobalEvent log what was raised, and Rule builds the conditions, all
 * on the Score key. EventMachineControl is tested as the way to edit one memory value and then run
 * the machine.
 */
using Tallowick.Events;
using Tallowick.Tests.Support;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.Events;

public sealed class CounterAndMachineTests
{
    /// <summary>
    /// The default event count is 2. Without a reset the counter triggers on the second increment
    /// and on each one after it; with a reset it starts over, so only 2, 4 and 6 trigger.
    /// </summary>
    [Theory]
    [InlineData(false, "2,3,4,5,6")]
    [InlineData(true, "2,4,6")]
    public void A_counter_triggers_from_its_event_count_on_and_resets_when_asked(bool resetOnComplete, string triggeringIncrements)
    {
        using var test = new TestWorld();
        var counter = NewEvent<CounterEvent>("Counter");
        counter.resetOnComplete = resetOnComplete;
        var fired = new List<int>();
        // Declared outside the loop so that the recorder's callback reads the increment in
        // progress at the moment the event is raised.
        var increment = 0;
        GlobalEvent.RegisterHandler(new Recorder("c", []) { During = () => fired.Add(increment) }, counter);

        for (increment = 1; increment <= 6; increment++)
        {
            counter.Increment();
        }

        Assert.Equal(triggeringIncrements, string.Join(",", fired));
    }

    [Fact]
    public void Counter_resets_and_delayed_increments()
    {
        using var test = new TestWorld();
        test.StartGame();
        var counter = NewEvent<CounterEvent>("Counter");
        counter.Increment();
        // This raises the number of increments needed, from 2 to 3, and not the increments counted
        // so far.
        counter.IncrementEventCount();
        Assert.Equal(3, counter.eventCount);

        counter.ResetCounter();
        Assert.Equal(0, counter.TriggerCount);
        // The increment waits for game time: still 0 right after the call, and 1 once 0.6 seconds
        // have run past the 0.5 delay.
        counter.IncrementDelayed(0.5f);
        Assert.Equal(0, counter.TriggerCount);
        test.Host.RunFor(0.6);
        Assert.Equal(1, counter.TriggerCount);

        // ResetAll also sets the event count to 0, and does not bring back the default of 2.
        counter.ResetAll();
        Assert.Equal(0, counter.TriggerCount);
        Assert.Equal(0, counter.eventCount);
    }

    [Fact]
    public void A_machine_raises_every_event_whose_condition_holds_in_order_and_never_its_own_handlers()
    {
        using var test = new TestWorld();
        var machine = NewEvent<EventMachine>("Machine", 4901);
        var high = NewEvent("High", 4902);
        var positive = NewEvent("Positive", 4903);
        var zero = NewEvent("Zero", 4904);
        var log = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("high", log), high);
        GlobalEvent.RegisterHandler(new Recorder("positive", log), positive);
        GlobalEvent.RegisterHandler(new Recorder("zero", log), zero);
        GlobalEvent.RegisterHandler(new Recorder("machine", log), machine);
        // With Score at 9 the first and third conditions hold, and the log follows the order of
        // this array. Only the first rule passes its value on, hence "high(9:Int32)" beside an
        // empty "positive()". The machine's own recorder must stay silent.
        machine.machineEvents =
        [
            Rule(high, ComparisonMode.GreaterThan, 5, passValue: true),
            Rule(zero, ComparisonMode.Equal, 0, passValue: false),
            Rule(positive, ComparisonMode.GreaterThan, 0, passValue: false),
        ];

        machine.SetMemory("Score", 9);
        machine.InvokeGlobal();
        Assert.Equal(["high(9:Int32)", "positive()"], log);

        // An absent value reads as its type's default; an argument to the machine goes to every raised event.
        log.Clear();
        // With no Score stored, the int condition reads 0, so only the Equal 0 rule holds. Its
        // passValue is false, yet it still receives "why". Reading the default must not add an
        // entry to the memory.
        machine.memory.Clear();
        machine.InvokeGlobal("why");
        Assert.Equal(["zero(why:String)"], log);
        Assert.Empty(machine.memory);
    }

    [Fact]
    public void A_machine_event_can_raise_its_event_on_one_agent_only()
    {
        using var test = new TestWorld();
        var machine = NewEvent<EventMachine>("Machine", 4901);
        var target = NewEvent("Target", 4902);
        var heard = new List<string>();
        var agent = Live(test.World, "Agent", o => o.AddComponent<EventAgent>().handlers = [Handler(target, heard, "agent", VariableType.Int)])
            .GetComponent<EventAgent>()!;
        var rule = Rule(target, ComparisonMode.Equal, 4, passValue: true);
        machine.SetMemory("Score", 4);

        // The result tells whether the condition held. At 4 the agent's handler gets the value as
        // an int; at 5 the call returns false and the handler hears nothing.
        Assert.True(rule.TryInvokeOn(agent, machine, null));
        machine.SetMemory("Score", 5);
        Assert.False(rule.TryInvokeOn(agent, machine, null));

        Assert.Equal(["agent:4"], heard);
    }

    [Fact]
    public void A_machine_control_edits_one_memory_value_and_raises_the_machine()
    {
        using var test = new TestWorld();
        var machine = NewEvent<EventMachine>("Machine", 4901);
        var raises = 0;
        var reached = NewEvent("Reached", 4902);
        // Runs of the machine are counted through an event it raises, because handlers on the
        // machine itself are not called.
        GlobalEvent.RegisterHandler(new Recorder("r", []) { During = () => raises++ }, reached);
        machine.machineEvents = [Rule(reached, ComparisonMode.GreaterThan, 2, passValue: false)];
        var control = test.World.CreateObject("Control").AddComponent<EventMachineControl>();
        control.machine = machine;
        control.key = "Score";

        // The missing Score starts at 0, so the first call gives 2, which is not greater than 2;
        // the second gives 4 and raises the event once.
        control.IncrementInt(2);
        control.IncrementInt(2);
        Assert.Equal(4, machine.memory["Score"]);
        Assert.Equal(1, raises);

        control.key = "Sound";
        // With triggerEvent off the edits below only change memory. Score is still 4, so any run
        // of the machine would push raises to 2.
        control.triggerEvent = false;
        // A missing bool starts as false, so two toggles give true and then false. The missing
        // float likewise starts at 0 and reaches 0.5 + 0.25 = 0.75.
        control.ToggleBool();
        Assert.Equal(true, machine.memory["Sound"]);
        control.ToggleBool();
        control.key = "Speed";
        control.IncrementFloat(0.5f);
        control.IncrementFloat(0.25f);
        Assert.Equal(false, machine.memory["Sound"]);
        Assert.Equal(0.75f, machine.memory["Speed"]);
        Assert.Equal(1, raises);
    }

    [Fact]
    public void Reloading_a_machine_forgets_its_memory()
    {
        using var test = new TestWorld();
        var machine = NewEvent<EventMachine>("Machine");
        machine.SetMemory("Score", 3);

        // Memory belongs to one run, so loading must clear values left from before; otherwise old
        // scores would still satisfy conditions.
        machine.OnLoaded();

        Assert.Empty(machine.memory);
    }

    /// <summary>
    /// The value is typed as an int, and that type also decides what a missing Score reads as: 0.
    /// </summary>
    private static MachineEvent Rule(GlobalEvent target, ComparisonMode mode, int value, bool passValue) => new()
    {
        globalEvent = target,
        passValue = passValue,
        condition = new Condition { key = "Score", mode = mode, value = new DynamicValue(value) },
    };
}
