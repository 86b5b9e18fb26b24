/*
 * Builds an achievement list from a hand-made row template, lets it fill itself with the
 * registered achievements, and follows one reward from locked to collected. The template supplies
 * a name text, a collect button and a collected icon; the list creates one row per achievement in
 * registration order. The test then completes an achievement, refreshes its row and presses the
 * button.
 */
using Engine.Scenes;
using Engine.UI;
using Tallowick.Achievements;
using Tallowick.Tests.UI;

namespace Tallowick.Tests.Achievements;

public sealed class AchievementDisplayTests
{
    [Fact]
    public void The_list_shows_every_registered_achievement_and_a_reward_is_collected_once()
    {
        using var kit = new PopupKit();
        var world = kit.Test.World;
        var template = new SceneObject("Row");
        var display = template.AddComponent<AchievementDisplay>();
        var name = new SceneObject("Name");
        name.Transform.SetParent(template.Transform, keepWorld: false);
        display.nameDisplay = name.AddComponent<UiText>();
        var button = new SceneObject("Collect");
        button.Transform.SetParent(template.Transform, keepWorld: false);
        display.rewardCollectButton = button.AddComponent<Button>();
        var collected = new SceneObject("Collected");
        collected.Transform.SetParent(template.Transform, keepWorld: false);
        display.rewardCollectedIcon = collected;

        var listObject = world.CreateObject("List", kit.Canvas);
        // The list stays inactive while its fields are filled in, so that it does not start
        // without a template or layout.
        listObject.SetActive(false);
        var list = listObject.AddComponent<AchievementListDisplay>();
        list.hideOnLoad = false;
        list.displayTemplate = template;
        list.layout = world.CreateObject("Layout", listObject).Transform;
        listObject.SetActive(true);
        kit.Test.Host.Step();

        var registered = Key.FindAll<BaseAchievement>();
        Assert.NotEmpty(registered);
        Assert.Equal(registered.Length, list.layout.ChildCount);

        // Rows and registered achievements share the same order, so one index finds both.
        var index = Array.FindIndex(registered, achievement => achievement is ValueAchievement);
        var first = (ValueAchievement)registered[index];
        var row = list.layout.GetChild(index).SceneObject.GetComponent<AchievementDisplay>()!;
        Assert.Equal(first.Name, row.nameDisplay!.Text);
        Assert.False(row.rewardCollectButton!.Interactable);

        first.SetPoints(first.requiredValue + 1);
        row.Initialize(first);
        // Initializing twice must not add a second click listener, or one press would try to
        // collect the reward twice.
        row.Initialize(first);
        Assert.True(row.rewardCollectButton.Interactable);
        Assert.Equal(1, row.rewardCollectButton.OnClick.Count);

        row.rewardCollectButton.Press();

        Assert.True(first.RewardCollected);
        // After collecting, the button gives way to the icon.
        Assert.False(row.rewardCollectButton.SceneObject.ActiveSelf);
        Assert.True(row.rewardCollectedIcon!.ActiveSelf);
    }
}
