using System.Numerics;
using Engine.Physics2D;
using Pellam.Tests.Support;
using Tallowick.Events;

namespace Pellam.Tests.Gameplay;

public sealed class GiftThrowerTests
{
    // Throw axes and the launch they give with the defaults (speed 5, spin 10 per unit of axis difference).
    [Theory]
    [InlineData(0.6f, 0.3f, 3f, 1.5f, 3f)] // more sideways than up: spins toward the throw
    [InlineData(-0.2f, 0.8f, -1f, 4f, 6f)] // steep to the left: spins the other way
    [InlineData(0f, 0.5f, 0f, 2.5f, -5f)] // straight up counts as rightward
    public void A_scripted_drag_launches_the_gift_with_its_velocity_and_spin(float x, float y, float vx, float vy, float spin)
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        var throwEvent = GameTestWorld.Asset<GlobalEvent>("(Game) Throw");
        rig.Thrower.throwEvent = throwEvent;
        var log = new EventLog(throwEvent);

        rig.Press();
        rig.DragBy(rig.DragFor(x / 2, y / 2));
        var gift = Assert.IsType<Gift>(rig.Thrower.Gift);
        Assert.True(rig.Thrower.Aiming);
        Assert.True(gift.Rbody!.IsKinematic);
        Assert.Same(rig.ThrowPoint, gift.Transform.Parent);
        Assert.False(rig.DisableCollider.Enabled);

        rig.DragBy(rig.DragFor(x, y));
        rig.Release();
        rig.Host.Step();

        Assert.False(rig.Thrower.Loaded);
        Assert.False(rig.Thrower.Aiming);
        Assert.Null(gift.Transform.Parent);
        Assert.False(gift.Rbody.IsKinematic);
        Assert.Equal(vx, gift.Rbody.Velocity.X, 1e-3f);
        Assert.Equal(vy, gift.Rbody.Velocity.Y, 1e-3f);
        Assert.Equal(spin, gift.Rbody.AngularVelocity, 1e-2f);
        Assert.Equal(["Throw"], log.Raised);

        // The collider near the throw point comes back half a second after the throw.
        test.Seconds(0.4);
        Assert.False(rig.DisableCollider.Enabled);
        test.Seconds(0.2);
        Assert.True(rig.DisableCollider.Enabled);
    }

    [Theory]
    [InlineData(0.2f, false)] // exactly the minimum power cancels
    [InlineData(0.21f, true)]
    [InlineData(0.05f, false)] // below the vertical floor: the power is 0.1
    public void A_release_at_or_below_the_minimum_power_cancels(float up, bool thrown)
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);

        rig.Throw(rig.DragFor(0f, up));

        var gift = rig.Thrower.Gift;
        Assert.Equal(!thrown, rig.Thrower.Loaded);
        Assert.False(rig.Thrower.Aiming);
        if (thrown)
        {
            Assert.NotNull(gift);
            return;
        }

        // The held gift goes without finishing, and the thrower takes the next press.
        Assert.Null(gift);
        test.Host.Step();
        Assert.Equal(0, CountGifts(test));
        Assert.Equal(0, rig.Finished);
        rig.Press();
        rig.Host.Step();
        Assert.True(rig.Thrower.Aiming);
    }

    [Theory]
    [InlineData(0f, 0f, false)] // a tap: no drag, power 0.1, cancelled
    [InlineData(0.3f, 0.4f, true)]
    public void A_press_and_release_in_the_same_frame_creates_and_at_once_throws_or_cancels(float x, float y, bool thrown)
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);

        rig.TapWithinOneFrame(rig.DragFor(x, y));

        Assert.False(rig.Thrower.Aiming);
        Assert.Equal(!thrown, rig.Thrower.Loaded);
        if (thrown)
        {
            var body = rig.Thrower.Gift!.Rbody!;
            Assert.False(body.IsKinematic);
            Assert.Equal(new Vector2(1.5f, 2f), body.Velocity, new Vector2Tolerance(1e-3f));
        }
        else
        {
            test.Host.Step();
            Assert.Equal(0, CountGifts(test));
        }
    }

    [Fact]
    public void Without_gift_templates_a_press_is_ignored()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        rig.Thrower.giftTemplates.Clear();

        rig.Throw(rig.DragFor(0.5f, 0.5f));

        Assert.True(rig.Thrower.Loaded);
        Assert.False(rig.Thrower.Aiming);
        Assert.Null(rig.Thrower.Gift);
        Assert.Equal(0, CountGifts(test));
    }

    [Fact]
    public void Reloading_removes_a_thrown_gift_that_still_exists_without_finishing_it()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        rig.Throw(rig.DragFor(0.3f, 0.6f));
        var gift = rig.Thrower.Gift!;
        test.Seconds(0.1);

        rig.Thrower.ResetThrower();
        test.Host.Step();

        Assert.False(gift.SceneObject.ActiveSelf, "the gift should have left the world");
        Assert.True(rig.Thrower.Loaded);
        test.Seconds(3);
        Assert.Equal(0, rig.Finished);
    }

    /// <summary>Gifts in the world: the thrower keeps removed ones switched off to throw again, and those do not count.</summary>
    private static int CountGifts(GameTestWorld test)
    {
        var gifts = new List<Gift>();
        test.World.FindObjectsOfType(gifts);
        return gifts.Count;
    }
}
