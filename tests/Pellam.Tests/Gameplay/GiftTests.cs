/*
 * Checks that a thrown gift finishes exactly once, whether it comes to rest, is killed, enters a
 * kill zone, is kept by a basket or runs into its timeout. A `ThrowRig` throws a gift made from a
 * template, and its `Finished` count is compared after enough time for late timers to fire.
 * Listeners and probes go onto the template before the throw, because the flying gift is made from
 * it.
 */
using System.Numerics;
using Engine.Physics2D;
using Pellam.Tests.Support;

namespace Pellam.Tests.Gameplay;

public sealed class GiftTests
{
    [Fact]
    public void A_gift_that_comes_to_rest_finishes_once_and_runs_the_level_check_once()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        var checks = 0;
        test.Controller.CurrentPartPassed = () =>
        {
            checks++;
            return false;
        };
        rig.GiftTemplate.onStop.AddListener(test.Controller.CheckGame);
        // NaN makes the speed check below fail if the listener never runs, since comparisons with
        // NaN are false.
        var speedAtFinish = float.NaN;
        rig.GiftTemplate.onStop.AddListener(() => speedAtFinish = rig.Thrower.Gift!.Rbody!.Velocity.Length());
        var ledge = test.World.CreateObject("Ledge");
        // With its size the ledge reaches from x -4 to 6 and has its top at y -0.9, so it catches
        // the gift above the floor.
        ledge.Transform.Position = new Vector2(1f, -1f);
        ledge.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 0.2f);
        var retry = new EventLog(test.Controller.retryLevelEvent);
        test.Controller.StartGame();

        rig.Throw(rig.DragFor(0.2f, 0.3f));
        var gift = rig.Thrower.Gift!;
        Assert.True(test.Host.RunUntil(() => rig.Finished > 0, maxFrames: 500));

        // It came to rest on the ledge, which is not ground.
        Assert.True(speedAtFinish * speedAtFinish < Gift.MAGNITUDE_TEST);
        Assert.True(gift.Transform.Position.Y > ThrowRig.FloorY + 0.5f);
        Assert.Equal(0, gift.SceneObject.Layer);

        // Whatever else reaches it now (a kill zone, a basket) does not check the level again.
        gift.Kill();
        gift.KillWithoutDestroy();
        // Time for a second finish to show itself, if one of the two kills had started it.
        test.Seconds(2);
        Assert.False(gift.SceneObject.ActiveSelf, "the gift should have left the world");
        Assert.Equal(1, rig.Finished);
        Assert.Equal(1, checks);
        Assert.Equal(["Retry Level"], retry.Raised);
    }

    // However many ways a flying gift is ended, it finishes exactly once.
    [Theory]
    [InlineData("kill", "kill")]
    [InlineData("zone", "zone")]
    [InlineData("keep", "kill")]
    [InlineData("keep", "keep")]
    [InlineData("kill", "rest")]
    [InlineData("keep", "rest")] // a basket that keeps its gifts: the later timeout removes it silently
    public void A_gift_finishes_once_however_it_is_ended(string first, string second)
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        rig.Throw(rig.DragFor(0.3f, 0.4f));
        var gift = rig.Thrower.Gift!;
        // Lets the gift fly for a moment, so it is ended in the air and not at the throw point.
        test.Seconds(0.1);

        End(test, gift, first);
        End(test, gift, second);
        // Outlasts the timers, so a late second finish would be counted.
        test.Seconds(5);

        Assert.Equal(1, rig.Finished);
        Assert.False(gift.SceneObject.ActiveSelf, "the gift should have left the world");
    }

    [Fact]
    public void A_gift_rolling_on_the_ground_finishes_its_timeout_after_the_first_contact()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        rig.Template.AddComponent<ContactProbe>();
        // Without friction on either side the gift keeps sliding, so the timeout ends it and not
        // the rule for coming to rest.
        rig.Template.GetComponent<BoxCollider2D>()!.Friction = 0f;
        rig.Floor.Friction = 0f;

        rig.Throw(rig.DragFor(0.9f, 0.1f));
        var gift = rig.Thrower.Gift!;
        // The probe of the thrown copy; the one on the template never touches the floor.
        var clone = gift.GetComponent<ContactProbe>()!;
        Assert.True(test.Host.RunUntil(() => clone.FirstContact is not null, maxFrames: 200));
        var contact = clone.FirstContact!.Value;

        // Stops 0.1 s before the timeout, and the 0.2 s further down then crosses it.
        Assert.True(test.Host.RunUntil(() => test.World.Time.Time >= contact + Gift.DEFAULT_GROUND_TIMEOUT - 0.1, maxFrames: 200));
        Assert.Equal(0, rig.Finished);
        // Still too fast to count as resting, so the finish that follows must come from the
        // timeout.
        Assert.True(gift.Rbody!.Velocity.LengthSquared() > Gift.MAGNITUDE_TEST);
        test.Seconds(0.2);
        Assert.Equal(1, rig.Finished);
        Assert.False(gift.SceneObject.ActiveSelf, "the gift should have left the world");
    }

    /// <summary>
    /// Ends the gift in the named way. "zone" goes through the controller with the gift's collider,
    /// and "rest" does nothing but wait 5 seconds for the gift's own rules to act.
    /// </summary>
    private static void End(GameTestWorld test, Gift gift, string how)
    {
        switch (how)
        {
            case "kill":
                gift.Kill();
                break;
            case "keep":
                gift.KillWithoutDestroy();
                break;
            case "zone":
                test.Controller.KillGift(gift.GetComponent<Collider2D>());
                break;
            case "rest":
                test.Seconds(5);
                break;
        }
    }
}
