/*
 * Checks that events and timing assets written as JSON load with their values and references
 * intact, and that broken content is refused with a useful message. The constants hold one content
 * file each; ContentWith writes the chosen ones to a temporary folder, which the test deletes in a
 * finally block. Assets are then loaded either through a whole TestWorld or by handing the files
 * straight to DataAssetLoader. Loaded keys are looked up by id, other assets by name through
 * Resource.
 */
using Tallowick.Assets;
using Tallowick.Events;
using Tallowick.Tests.Support;
using Tallowick.Timing;
using CountdownTimer = Tallowick.Timing.Timer;
using FrameStopwatch = Tallowick.Timing.Stopwatch;

namespace Tallowick.Tests.Events;

public sealed class EventContentTests
{
    /// <summary>
    /// The ids and names here are used by the other constants and by the lookups in the tests, so
    /// they have to change together. The second event leaves out its priority.
    /// </summary>
    private const string Events = """
        { "type": "GlobalEvent", "assets": [
            { "id": 4001, "name": "(Event) Win", "debug": false, "priority": 3 },
            { "id": 4002, "name": "(Event) Next Level", "debug": false } ] }
        """;

    /// <summary>
    /// The entries refer to their events by name, although those events live in another file.
    /// </summary>
    private const string Special = """
        { "type": "EventTimeline", "assets": [
            { "id": 4010, "name": "(Timeline) Next Game", "debug": false, "lockWhenCalled": true,
              "events": [ { "globalEvent": "(Event) Win", "time": 0 }, { "globalEvent": "(Event) Next Level", "time": 1 } ] } ] }
        """;

    private const string Counters = """
        { "type": "CounterEvent", "assets": [ { "id": 4020, "name": "(Counter) Three Throws", "debug": false, "eventCount": 3, "resetOnComplete": true } ] }
        """;

    /// <summary>
    /// The entry raises the win event when the remembered Score is greater than 3 and passes that
    /// value on, so a Score of 4 arrives at the handlers as the int 4.
    /// </summary>
    private const string Machines = """
        { "type": "EventMachine", "assets": [ { "id": 4030, "name": "(Machine) Score", "debug": false, "machineEvents": [
            { "globalEvent": "(Event) Win", "passValue": true, "key": "Score", "mode": "GreaterThan", "valueType": "int", "value": 3 } ] } ] }
        """;

    private const string Packets = """
        { "type": "MessagePacket", "assets": [ { "name": "Ping", "methodName": "OnPing", "type": "BROADCAST",
            "options": "DontRequireReceiver", "sendValue": true, "valueType": "float", "value": 2.5 } ] }
        """;

    private const string Clocks = """
        { "type": "FrameClock", "assets": [ { "name": "Slow Clock", "scaleChangeDelay": 2 } ] }
        """;

    private const string Timers = """
        { "type": "Timer", "assets": [ { "name": "Round", "time": 30 } ] }
        """;

    private const string Stopwatches = """
        { "type": "Stopwatch", "assets": [ { "name": "Level Time" } ] }
        """;

    private const string WallClockTimers = """
        { "type": "DateTimeTimer", "assets": [ { "name": "Free Gift", "preferenceKey": "FreeGiftTime", "timeInSeconds": 3600, "defaultTimeIsNow": true } ] }
        """;

    [Fact]
    public void Every_event_and_timing_asset_loads_from_content_with_its_references()
    {
        var folder = ContentWith(("events.json", Events), ("special.json", Special), ("counters.json", Counters), ("machines.json", Machines),
            ("packets.json", Packets), ("clocks.json", Clocks), ("timers.json", Timers), ("stopwatches.json", Stopwatches), ("wall.json", WallClockTimers));
        try
        {
            using var test = new TestWorld(contentPath: folder);
            test.StartGame();
            var win = Key.GetKey<GlobalEvent>(4001)!;
            var timeline = Key.GetKey<EventTimeline>(4010)!;
            var counter = Key.GetKey<CounterEvent>(4020)!;
            var machine = Key.GetKey<EventMachine>(4030)!;
            var log = new List<string>();
            // The recorder listens to the win event alone, which both the timeline and the machine
            // raise, so one log shows the two references working.
            GlobalEvent.RegisterHandler(new Recorder("win", log), win);

            Assert.Equal(3, win.Priority);
            Assert.True(timeline.lockWhenCalled);
            Assert.Equal([0f, 1f], [timeline.events[0].time, timeline.events[1].time]);
            // The reference must be the very object found by id, not an equal copy, or handlers
            // registered on one would not match the other.
            Assert.Same(Key.GetKey<GlobalEvent>(4002), timeline.events[1].globalEvent);
            Assert.Equal((3, true), (counter.eventCount, counter.resetOnComplete));

            // Of the timeline's two entries only the one at time 0 fires here, giving "win()", as
            // no frames are run. The machine then compares 4 with 3 and adds "win(4:Int32)".
            timeline.InvokeGlobal();
            machine.SetMemory("Score", 4);
            machine.InvokeGlobal();
            Assert.Equal(["win()", "win(4:Int32)"], log);

            var packet = Resource<MessagePacket>("Ping");
            Assert.Equal(("OnPing", MessageType.BROADCAST, MessageOptions.DontRequireReceiver), (packet.methodName, packet.type, packet.options));
            Assert.Equal(2.5f, packet.value.Value);
            Assert.Equal(2f, Resource<FrameClock>("Slow Clock").scaleChangeDelay);
            Assert.Equal(30f, Resource<CountdownTimer>("Round").time);
            Assert.NotNull(Resource<FrameStopwatch>("Level Time"));
            var gift = Resource<DateTimeTimer>("Free Gift");
            Assert.Equal(("FreeGiftTime", 3600f, true), (gift.preferenceKey, gift.timeInSeconds, gift.defaultTimeIsNow));
        }
        finally
        {
            // The world is declared inside the try block, so it has been disposed by the time its
            // content folder is deleted, whether the checks passed or not.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_content_has_the_shared_frame_clock()
    {
        using var test = new TestWorld();

        // No content path is given, so the clock comes from the content the program ships with,
        // and its delay has to stay equal to the constant in code.
        Assert.Equal(FrameClock.DefaultScaleChangeDelay, Resource<FrameClock>("Frame Clock").scaleChangeDelay);
    }

    /// <summary>
    /// One case for each way an entry can go wrong: a member the loader does not know, a reference
    /// by name that finds nothing, and an element that is no object at all, which is reported by
    /// its index.
    /// </summary>
    [Theory]
    [InlineData("""{ "globalEvent": "(Event) Win", "time": 1, "delay": 2 }""", "the member 'delay' is unknown here")]
    [InlineData("""{ "globalEvent": "(Event) Missing", "time": 1 }""", "no GlobalEvent asset has that name")]
    [InlineData("""3""", "'events[0]' must be an object")]
    public void A_malformed_timeline_entry_stops_the_load_with_the_entry_named(string entry, string problem)
    {
        // The entry is pasted into otherwise valid content, so it is the only thing that can stop
        // the load. The asset's name has to appear in the message as well as the problem.
        var folder = ContentWith(("events.json", Events),
            ("special.json", """{ "type": "EventTimeline", "assets": [ { "id": 4010, "name": "Broken", "events": [ """ + entry + " ] } ] }"));
        try
        {
            var files = Directory.GetFiles(Path.Combine(folder, TallowickStartup.DataFolderName));
            // Directory.GetFiles promises no order, so sorting by ordinal keeps the load order the
            // same on every platform.
            Array.Sort(files, StringComparer.Ordinal);

            var error = Assert.Throws<AssetLoadException>(() => DataAssetLoader.LoadFiles(files, AssetTypeRegistry.CreateDefault()));

            Assert.Contains("Broken", error.Message);
            Assert.Contains(problem, error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row pairs timeline content with the chain the error must show. The first is an event
    /// that names itself at time 0. In the second, Ping also raises the win event, but that branch
    /// leads nowhere and stays out of the chain.
    /// </summary>
    public static TheoryData<string, string> Loops => new()
    {
        {
            """{ "type": "EventTimeline", "assets": [ { "id": 4010, "name": "Echo", "events": [ { "globalEvent": "Echo", "time": 0 } ] } ] }""",
            "'Echo' -> 'Echo'"
        },
        {
            """
            { "type": "EventTimeline", "assets": [
                { "id": 4010, "name": "Ping", "events": [ { "globalEvent": "(Event) Win", "time": 0 }, { "globalEvent": "Pong", "time": 0 } ] },
                { "id": 4011, "name": "Pong", "events": [ { "globalEvent": "Relay", "time": 0 } ] } ] }
            """,
            "'Relay' -> 'Ping' -> 'Pong' -> 'Relay'"
        },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Events_that_raise_themselves_again_at_once_are_refused_with_the_loop_named(string timelines, string loop)
    {
        // Relay closes the second loop by raising Ping. Its entry has a condition, yet the load
        // still counts it as a link. It also names an asset from a file that sorts after its own,
        // so references must resolve whichever file comes first.
        const string relay = """
            { "type": "EventMachine", "assets": [ { "id": 4030, "name": "Relay", "machineEvents": [
                { "globalEvent": "Ping", "key": "On", "valueType": "bool", "value": false } ] } ] }
            """;
        // Relay is used only where the timelines mention it. In the first row there is no Ping, so
        // the load would fail on a missing name before showing anything about loops.
        var folder = ContentWith(("events.json", Events), ("machines.json", timelines.Contains("Relay") ? relay : Machines), ("special.json", timelines));
        try
        {
            var files = Directory.GetFiles(Path.Combine(folder, TallowickStartup.DataFolderName));
            Array.Sort(files, StringComparer.Ordinal);

            var error = Assert.Throws<AssetLoadException>(() => DataAssetLoader.LoadFiles(files, AssetTypeRegistry.CreateDefault()));

            // The parentheses are part of the match, so the chain must begin and end exactly as
            // given.
            Assert.Contains("raises itself again at once (" + loop + ")", error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_loop_with_a_delay_in_it_is_content_that_loads()
    {
        // Heartbeat raises itself again, but only after one second, so each play ends before the
        // next begins and the nesting never grows. That makes it valid content.
        var folder = ContentWith(("events.json", Events), ("special.json", """
            { "type": "EventTimeline", "assets": [ { "id": 4010, "name": "Heartbeat", "events": [ { "globalEvent": "(Event) Win", "time": 0 }, { "globalEvent": "Heartbeat", "time": 1 } ] } ] }
            """));
        try
        {
            var files = Directory.GetFiles(Path.Combine(folder, TallowickStartup.DataFolderName));
            // Three assets are the two plain events and the timeline.
            Assert.Equal(3, DataAssetLoader.LoadFiles(files, AssetTypeRegistry.CreateDefault()).Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Throws with the asset's name when nothing matches, so a failed load reads as such and not as
    /// a null reference further on.
    /// </summary>
    private static T Resource<T>(string name) where T : Engine.Core.DataAsset =>
        AssetManager.LoadAllResources<T>().Find(asset => asset.Name == name) ?? throw new InvalidOperationException(name + " was not loaded");

    /// <summary>
    /// Writes the files into the data folder below a new temporary folder and returns the outer
    /// one, which is what TestWorld takes as its content path. The caller owns the folder and has
    /// to delete it.
    /// </summary>
    private static string ContentWith(params (string Name, string Json)[] files)
    {
        var folder = Directory.CreateTempSubdirectory("tallowick-event-content-").FullName;
        var data = Directory.CreateDirectory(Path.Combine(folder, TallowickStartup.DataFolderName)).FullName;
        foreach (var (name, json) in files)
        {
            File.WriteAllText(Path.Combine(data, name), json);
        }

        return folder;
    }
}
