/*
 * Checks that two popups requested together in the menu appear one after the other, the
 * achievement announcement before the rate request, and that the rate request's two buttons do not
 * overlap.
 */
using Pellam.Tests.Game;
using Tallowick;
using Tallowick.Achievements;
using Tallowick.UI;

namespace Pellam.Tests.Prompts;

public sealed class PopupOrderTests
{
    [Fact]
    public void The_rate_request_waits_for_an_achievement_announcement_and_then_asks_with_answers_side_by_side()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var achievement = Key.GetKey<ValueAchievement>(5001)!;
        var announcement = Popup.GetPopup(GameAchievements.PopupType);
        var rate = Popup.GetPopup("Rate");

        achievement.AddPoints(1);
        // Asked while the announcement is still due, so the request has to wait its turn.
        game.World.FindObjectOfType<RatePrompt>()!.Ask();
        game.Host.Step(10);
        Assert.True(announcement.IsShowing);
        Assert.False(rate.SceneObject.ActiveSelf);

        Assert.True(game.Host.RunUntil(() => rate.IsShowing, 600), "the rate request never came after the announcement");
        Assert.False(announcement.SceneObject.ActiveSelf);
        Assert.Equal("Enjoying Pellam?", rate.title!.Text);
        var yes = rate.confirmButton!.Transform.SceneObject.GetComponent<Engine.UI.UiImage>()!.Rect.ScreenRect;
        var later = rate.cancelButton!.Transform.SceneObject.GetComponent<Engine.UI.UiImage>()!.Rect.ScreenRect;
        // Compares screen rectangles: the right edge of 'Rate now' must lie strictly left of the
        // left edge of 'Later'.
        Assert.True(yes.XMax < later.X, $"'Rate now' ({yes}) and 'Later' ({later}) overlap");
    }
}
