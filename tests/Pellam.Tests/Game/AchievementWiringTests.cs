/*
 * Checks that achievements are wired from play to reward: the level's controller holds them, a
 * popup announces a completed one, and its menu row pays the coins. The delivery test plays in one
 * world and collects in a second one on the same data folder, so progress has to survive through
 * storage. Each world is disposed before the next one is opened.
 */
using Engine.UI;
using Tallowick;
using Tallowick.Achievements;
using Tallowick.Scoring;
using Tallowick.UI;

namespace Pellam.Tests.Game;

public sealed class AchievementWiringTests
{
    [Fact]
    public void The_level_flow_feeds_the_achievements_and_the_menu_lists_each_authored_one()
    {
        using (var game = new GameSceneWorld())
        {
            Assert.Equal(3, game.Controller.deliverAchievements.Length);
            Assert.Equal(2, game.Controller.perfectAchievements.Length);
            Assert.Equal(3, game.Controller.scoreAchievements.Length);
        }

        using var menu = new GameSceneWorld(scene: GameScenes.Menu);
        var rows = new List<AchievementRow>();
        menu.World.FindObjectsOfType(rows, includeInactive: true);
        // Eight is the sum of the three groups counted above: 3 + 2 + 3.
        Assert.True(rows.Count >= 8);
        Assert.All(rows, row => Assert.NotNull(row.achievement));
    }

    [Fact]
    public void A_first_delivery_is_announced_once_closed_by_its_button_and_its_reward_is_paid_once_in_the_menu()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-achievement-").FullName;
        try
        {
            // Declared outside the first world's block, because the coins read there are compared
            // with those in the menu world.
            int before;
            using (var game = new GameSceneWorld(folder))
            {
                // Longer frames make the ten steps after the button press cover one second of game
                // time, in which the popup has to be gone.
                game.Host.FrameSeconds = 0.1f;
                var achievement = Key.GetKey<ValueAchievement>(5001)!;
                before = ((Score)Key.GetKey("(Score) Coins")!).Value;

                game.Controller.deliverAchievements[0].AddPoints(1);
                // The second point comes after the goal of one delivery is met and may not queue
                // another popup; the empty queue below proves it.
                game.Controller.deliverAchievements[0].AddPoints(1);
                game.Host.Step();

                var popup = Popup.GetPopup(GameAchievements.PopupType);
                Assert.True(popup.IsShowing);
                Assert.Equal("First Delivery", popup.title!.Text);
                Assert.Equal("Deliver 1 gift", popup.message!.Text);
                Assert.False(popup.confirmButton!.Transform.Parent!.SceneObject.ActiveSelf);

                game.World.FindObjectOfType<PopupCloseButton>()!.GetComponent<Button>()!.Press();
                game.Host.Step(10);
                Assert.False(popup.SceneObject.ActiveSelf);
                Assert.Empty(SequenceManager.Instance!.queue);
                Assert.True(achievement.Completed);
            }

            using var menu = new GameSceneWorld(folder, scene: GameScenes.Menu);
            var first = Key.GetKey<ValueAchievement>(5001)!;
            var coins = (Score)Key.GetKey("(Score) Coins")!;
            var rows = new List<AchievementRow>();
            menu.World.FindObjectsOfType(rows, includeInactive: true);
            // Finds the row by the very achievement object looked up in this world, not by its
            // title or place in the list.
            var row = rows.Find(r => ReferenceEquals(r.achievement, first))!;
            row.Refresh();
            Assert.True(row.collectButton!.Interactable);
            row.Collect();
            // Collecting again must add nothing: the coins rise by one reward only.
            row.Collect();

            Assert.Equal(before + first.reward, coins.Value);
            Assert.True(first.RewardCollected);
            Assert.False(row.collectButton.SceneObject.ActiveSelf);
        }
        finally
        {
            // Runs after both worlds are disposed, as their scopes end inside the try block.
            Directory.Delete(folder, recursive: true);
        }
    }
}
