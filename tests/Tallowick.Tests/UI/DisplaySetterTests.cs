/*
 * Checks when display listeners run their callback, and with which value. A listener either
 * initialises at once with its own value or waits for a parent setter to announce one. The tests
 * collect callback results in a list, so both the order and the source of each value are visible.
 */
using Engine.Scenes;
using Tallowick.Tests.Support;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.UI;

public sealed class DisplaySetterTests
{
    [Fact]
    public void A_waiting_listener_initialises_when_its_parent_announces_and_at_once_when_the_parent_already_has()
    {
        using var test = new TestWorld();
        var (parent, early, late) = (default(BaseDisplaySetter<string>)!, default(BaseDisplayListener<string>)!, default(BaseDisplayListener<string>)!);
        Live(test.World, "Texts", o =>
        {
            parent = o.AddComponent<BaseDisplaySetter<string>>();
            early = Listener(o, parent);
            late = Listener(o, parent);
        });
        var heard = new List<string>();

        // The parent has announced nothing yet, so the callback is held back.
        early.Initialize(value => heard.Add("early:" + value), "early text");
        Assert.Empty(heard);
        Assert.True(parent.TryInvokeOnSetDisplay("bound text"));
        // The parent has already announced, so this listener runs at once with its own text, while
        // the early one received the parent's.
        late.Initialize(value => heard.Add("late:" + value), "late text");

        Assert.Equal(["early:bound text", "late:late text"], heard);
        // A repeated announcement reaches both listeners, including the late one that initialised
        // itself.
        parent.InvokeOnSetDisplay("again");
        Assert.Equal(["early:bound text", "late:late text", "early:again", "late:again"], heard);
    }

    [Fact]
    public void A_listener_that_waits_for_nobody_initialises_at_once()
    {
        using var test = new TestWorld();
        BaseDisplayListener<bool> listener = null!;
        BaseDisplayListener<bool> orphan = null!;
        Live(test.World, "Switch", o =>
        {
            listener = o.AddComponent<BaseDisplayListener<bool>>();
            orphan = o.AddComponent<BaseDisplayListener<bool>>();
            // Told to wait but given no parent, the orphan logs an error and initialises with its
            // own value instead of waiting forever.
            orphan.waitForParentDisplay = true;
        });
        var heard = new List<bool>();

        listener.Initialize(heard.Add, true);
        orphan.Initialize(heard.Add, false);

        Assert.Equal([true, false], heard);
        Assert.True(test.Logged(Engine.Logging.LogLevel.Error, "waits for a parent display"));
        // The listener has already initialised, so the Try form declines to announce again.
        Assert.False(listener.TryInvokeOnSetDisplay(true));
    }

    private static BaseDisplayListener<string> Listener(SceneObject owner, BaseDisplaySetter<string> parent)
    {
        var listener = owner.AddComponent<BaseDisplayListener<string>>();
        listener.waitForParentDisplay = true;
        listener.parentDisplaySetter = parent;
        return listener;
    }
}
