/*
 * Tests when an Initializer calls Initialize on its receivers and which receivers it picks.
 * Receivers come either from the receiverObjects array or from a search of the object's hierarchy.
 * The nested Receiver counts its calls, so each test reads the outcome from Calls. Tests that call
 * Initialize themselves set the method to None, which keeps the component's own lifecycle from
 * adding calls.
 */
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class InitializerTests
{
    // Calls counted after: the object is created, its first frame ran, and it was disabled and enabled again.
    [Theory]
    [InlineData(InitializeMethod.WhenLoaded, 1, 1, 1)]
    [InlineData(InitializeMethod.WhenStarted, 0, 1, 1)]
    [InlineData(InitializeMethod.WhenEnabled, 1, 1, 2)]
    [InlineData(InitializeMethod.None, 0, 0, 0)]
    public void Receivers_are_initialised_at_the_chosen_point(InitializeMethod method, int afterCreate, int afterStart, int afterReEnable)
    {
        using var test = new TestWorld();
        // The template is set up before Instantiate makes the live object, so initializeMethod is
        // already in place when the live components load and are enabled.
        var template = new SceneObject("Setup");
        var receiver = template.AddComponent<Receiver>();
        var initializer = template.AddComponent<Initializer>();
        initializer.initializeMethod = method;
        // Needed for the WhenEnabled row: after the first call the receiver reports itself
        // initialised, and without force the second enabling would skip it and leave the count at
        // 1.
        initializer.forceReceiverInitialization = true;
        initializer.receiverObjects = [receiver];

        var live = test.World.Instantiate(template);
        // Counts are read from the live object's receiver, so the copied initializer must point to
        // the copied receiver and not to the template's.
        var liveReceiver = live.GetComponent<Receiver>()!;
        Assert.Equal(afterCreate, liveReceiver.Calls);
        test.Host.Step();
        Assert.Equal(afterStart, liveReceiver.Calls);
        live.SetActive(false);
        live.SetActive(true);
        Assert.Equal(afterReEnable, liveReceiver.Calls);
    }

    [Fact]
    public void Initialised_receivers_are_skipped_unless_forced()
    {
        using var test = new TestWorld();
        var holder = test.World.CreateObject("Holder");
        var receiver = holder.AddComponent<Receiver>();
        var initializer = holder.AddComponent<Initializer>();
        initializer.initializeMethod = InitializeMethod.None;
        // The array holds the scene object, not the component, so the initializer has to find the
        // receiver on it.
        initializer.receiverObjects = [holder];

        initializer.Initialize();
        // The receiver reports Initialized after the first call, so this one leaves the count at
        // 1.
        initializer.Initialize();
        Assert.Equal(1, receiver.Calls);

        initializer.forceReceiverInitialization = true;
        initializer.Initialize();
        Assert.Equal(2, receiver.Calls);
    }

    [Fact]
    public void Found_receivers_include_inactive_children_but_never_the_initializer_itself()
    {
        using var test = new TestWorld();
        var root = test.World.CreateObject("Root");
        var child = test.World.CreateObject("Child", root);
        var receiver = child.AddComponent<Receiver>();
        // Deactivated before the search, so a lookup limited to active objects would leave the
        // count at 0.
        child.SetActive(false);
        var initializer = root.AddComponent<Initializer>();
        initializer.initializeMethod = InitializeMethod.None;
        initializer.findReceiversOnInitialize = true;

        initializer.Initialize();

        Assert.Equal(1, receiver.Calls);
        // The initializer sits on the searched root. Had it counted itself as a receiver,
        // Initialize would have called itself.
        Assert.False(initializer.Initialized);
    }

    [Fact]
    public void A_configured_object_without_a_receiver_is_logged_cleared_and_skipped()
    {
        using var test = new TestWorld();
        var holder = test.World.CreateObject("Holder");
        var receiver = holder.AddComponent<Receiver>();
        var stranger = test.World.CreateObject("Stranger");
        var initializer = holder.AddComponent<Initializer>();
        initializer.initializeMethod = InitializeMethod.None;
        initializer.receiverObjects = [stranger, receiver];

        initializer.Initialize();

        Assert.True(test.Logged(LogLevel.Error, "Cannot convertStranger to IInitializable"));
        // The slot is set to null but the array keeps its length, so code that walks
        // receiverObjects later must expect null entries.
        Assert.Null(initializer.receiverObjects[0]);
        // The bad entry comes first, which shows that the loop goes on to the valid receiver after
        // it.
        Assert.Equal(1, receiver.Calls);
    }

    public sealed class Receiver : Component, IInitializable
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Derived from the count, so the first call is enough to make an unforced initializer skip
        /// this receiver.
        /// </summary>
        public bool Initialized => Calls > 0;

        public void Initialize() => Calls++;
    }
}
