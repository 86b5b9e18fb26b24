using System.Numerics;
using Pellam.Tests.Support;
using Tallowick.Control.UserInput.CrossPlatform;

namespace Pellam.Tests.Gameplay;

public sealed class ThrowInputTests
{
    // Drags in screen widths (x right, y up) and the axes they give at sensitivity 3.
    [Theory]
    [InlineData(0.5f, 0f, 1f, 0.1f)] // raw 1.5 to the right: clamped to length 1, vertical at its floor
    [InlineData(0.1f, 0.1f, 0.3f, 0.3f)]
    [InlineData(-0.1f, 0.2f, -0.3f, 0.6f)]
    [InlineData(0f, 1f, 0f, 1f)] // raw 3 straight up: clamped to 1
    [InlineData(0.1f, -0.2f, 0.3f, 0.1f)] // a drag downward still throws slightly upward
    [InlineData(0.01f, 0f, 0.03f, 0.1f)]
    public void A_drag_becomes_the_throw_axes(float dragX, float dragY, float horizontal, float vertical)
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        var width = rig.ScreenWidth;

        rig.Press();
        rig.DragBy(new Vector2(dragX, -dragY) * width);

        Assert.Equal(horizontal, VirtualInputRegistry.GetAxis("Horizontal"), 1e-5f);
        Assert.Equal(vertical, VirtualInputRegistry.GetAxis("Vertical"), 1e-5f);
        Assert.True(rig.ThrowInput.deltaPos.Length() <= 1f + 1e-6f);
    }

    [Fact]
    public void The_release_takes_the_final_drag_and_a_new_throw_area_owns_the_button()
    {
        using var test = new GameTestWorld();
        var rig = new ThrowRig(test);
        var hide = new EventLog(GameTestWorld.Asset<Tallowick.Events.GlobalEvent>("(Game) Hide UI"));
        rig.ThrowInput.hideUIEvent = GameTestWorld.Asset<Tallowick.Events.GlobalEvent>("(Game) Hide UI");

        rig.Press();
        Assert.Equal(["Hide UI"], hide.Raised);
        rig.DragBy(rig.DragFor(0.2f, 0.2f));
        // Moved and let go in the same frame: the release still sees where the finger ended.
        rig.Host.Input.MoveMouse(rig.ScreenCentre + rig.DragFor(0.4f, 0.5f));
        rig.Release();
        Assert.Equal(0.4f, VirtualInputRegistry.GetAxis("Horizontal"), 1e-5f);
        Assert.Equal(0.5f, VirtualInputRegistry.GetAxis("Vertical"), 1e-5f);

        var first = VirtualInputRegistry.VirtualButtonReference("Fire1");
        var second = test.World.CreateObject("Second Area").AddComponent<ThrowInput>();
        Assert.Same(second.fireButton, VirtualInputRegistry.VirtualButtonReference("Fire1"));
        Assert.NotSame(first, second.fireButton);
        Assert.Same(rig.ThrowInput.horizontalAxis, second.horizontalAxis);
    }
}
