/*
 * Plays the first level as a new player would: wait for the gift and the drag hint, take hold with
 * the hint's own aim, let go and score. Input goes through VirtualInputRegistry, and the host is
 * stepped after it so the game can react.
 */
using Tallowick.Control.UserInput.CrossPlatform;

namespace Pellam.Tests.Game;

public sealed class FirstLevelTests
{
    [Fact]
    public void The_first_level_shows_the_gift_in_hand_and_a_drag_that_scores_until_the_player_takes_hold()
    {
        using var game = new GameSceneWorld();
        var director = game.Director;
        var thrower = director.player!.thrower!;
        var hint = director.dragHint!;
        // The hint is only examined once a gift is loaded and the run is on; more than 300 steps
        // without that fails the test.
        Assert.True(game.Host.RunUntil(() => thrower.Loaded && director.Playing, 300));
        game.Host.Step(40);

        Assert.True(hint.Showing);
        Assert.True(hint.finger!.Enabled, "the fingertip is not drawn");
        var held = HeldPicture(thrower);
        Assert.NotNull(held);
        Assert.Equal(thrower.PeekNextTemplate()!.Name + " (held)", held!.Name);

        // Taking hold of the gift: the picture gives way to the real gift, the hint to the aim line.
        VirtualInputRegistry.SetAxis("Horizontal", hint.Aim.X);
        VirtualInputRegistry.SetAxis("Vertical", hint.Aim.Y);
        VirtualInputRegistry.SetButtonDown("Fire1");
        game.Host.Step(3);
        Assert.True(thrower.Aiming);
        Assert.Null(HeldPicture(thrower));
        Assert.False(hint.finger.Enabled);

        // The drag the hint showed scores.
        VirtualInputRegistry.SetButtonUp("Fire1");
        Assert.True(game.Host.RunUntil(() => game.Controller.level.Value == 1, 600), "the hinted throw missed");
        Assert.False(hint.Showing);
    }

    /// <summary>
    /// Returns the first active child of the throw point whose name ends in "(held)". A picture
    /// that is merely switched off counts as gone, so null means that none is showing.
    /// </summary>
    private static Engine.Scenes.SceneObject? HeldPicture(GiftThrower thrower)
    {
        var point = thrower.throwPoint!;
        for (var i = 0; i < point.ChildCount; i++)
        {
            var child = point.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.Name.EndsWith("(held)", StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }
}
