/*
 * Pins down how a message packet picks its listeners and its argument, and how keyed receivers
 * answer a packet sent through them. Most tests call Tree for a Top, Middle, Leaf chain whose
 * listeners share one log, send from Middle, and compare the whole log, so order counts as well as
 * presence. The keyed test builds its own objects under an inactive root and activates it only
 * when every key and listener is in place.
 */
using Engine.Core;
using Engine.Scenes;
using Tallowick.Events;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Events;

public sealed class MessageTests
{
    /// <summary>
    /// The sender itself hears all three types and comes first. UPWARDS then reaches the parent and
    /// BROADCAST the child, so from Middle neither type crosses to the other side.
    /// </summary>
    [Theory]
    [InlineData(MessageType.DIRECT, "Middle")]
    [InlineData(MessageType.UPWARDS, "Middle,Top")]
    [InlineData(MessageType.BROADCAST, "Middle,Leaf")]
    public void A_packet_reaches_the_objects_its_type_names(MessageType type, string expected)
    {
        using var test = new TestWorld();
        var (middle, log) = Tree(test.World);
        var packet = new MessagePacket { methodName = "OnPing", type = type };

        packet.Send(middle);

        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void The_value_goes_along_only_when_the_packet_sends_values()
    {
        using var test = new TestWorld();
        var (middle, log) = Tree(test.World);
        var packet = new MessagePacket { methodName = "OnScore", value = new DynamicValue(5), options = MessageOptions.DontRequireReceiver };

        // sendValue is still unset here, so the stored 5 stays behind and the listener logs
        // "none".
        packet.Send(middle);
        packet.sendValue = true;
        packet.Send(middle);
        // An argument given to Send takes the place of the stored value: 8 arrives, not 5.
        packet.Send(middle, 8);

        Assert.Equal(["Middle:none", "Middle:5", "Middle:8"], log);
    }

    [Fact]
    public void A_required_receiver_that_is_missing_is_an_error()
    {
        using var test = new TestWorld();
        var (middle, _) = Tree(test.World);
        var packet = new MessagePacket { methodName = "Nobody", type = MessageType.BROADCAST };

        // The options are left at their default, under which a send that finds no method of that
        // name throws. With DontRequireReceiver the same send passes quietly.
        Assert.Throws<InvalidOperationException>(() => packet.Send(middle));
        packet.options = MessageOptions.DontRequireReceiver;
        packet.Send(middle);
    }

    [Fact]
    public void Receivers_answer_their_own_key_and_a_broadcaster_forwards_every_key_to_the_active_ones_below_it()
    {
        using var test = new TestWorld();
        var heard = new List<string>();
        var root = test.World.CreateObject("Root");
        root.SetActive(false);
        var first = test.World.CreateObject("First", root).AddComponent<MessageReceiver>();
        first.key = "open";
        first.onKeyMatch.AddListener(() => heard.Add("first"));
        var second = test.World.CreateObject("Second", root).AddComponent<MessageReceiver>();
        second.key = "close";
        second.onKeyMatch.AddListener(() => heard.Add("second"));
        var switchedOff = test.World.CreateObject("Switched Off", root);
        switchedOff.SetActive(false);
        // This receiver has a matching key but no listener, so its exclusion shows only in the
        // recievers list, not in the heard list.
        switchedOff.AddComponent<MessageReceiver>().key = "close";
        var broadcaster = root.AddComponent<MessageBroadcaster>();
        // The broadcaster's own key is sent below as well, to show that it forwards the key
        // without raising its own onKeyMatch.
        broadcaster.key = "ignored";
        broadcaster.onKeyMatch.AddListener(() => heard.Add("broadcaster"));
        root.SetActive(true);

        var packet = new MessagePacket();
        packet.SendToReceivers(broadcaster, "close");
        packet.SendToReceivers(broadcaster, "ignored");
        packet.SendToReceivers(first, "open");

        Assert.Equal([first, second], broadcaster.recievers);
        // The entries follow the order of the sends: "close" reaches second, "ignored" reaches
        // nobody, and "open" sent straight to first reaches first.
        Assert.Equal(["second", "first"], heard);
    }

    private static (Component Middle, List<string> Log) Tree(GameWorld world)
    {
        var log = new List<string>();
        var top = world.CreateObject("Top");
        var middle = world.CreateObject("Middle", top);
        var leaf = world.CreateObject("Leaf", middle);
        foreach (var sceneObject in new[] { top, middle, leaf })
        {
            sceneObject.AddComponent<Listener>().Log = log;
        }

        return (middle.GetComponent<Listener>()!, log);
    }

    private sealed class Listener : Component
    {
        public List<string> Log { get; set; } = [];

        public void OnPing() => Log.Add(Name);

        public void OnScore(object? value) => Log.Add(Name + ":" + (value ?? "none"));
    }
}
