/*
 * Checks components that react to which scenes are loaded: SceneFilter, SceneText and
 * SceneQuickload. Each test registers named scenes with a SceneFixture, loads one, adds the
 * component and steps the host, then changes the scenes and looks at the result. Objects that must
 * outlive a single-mode load are passed to KeepAcrossLoads first.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Scenes;

namespace Tallowick.Tests.Scenes;

public sealed class SceneComponentTests
{
    [Fact]
    public void A_disabling_filter_follows_whether_its_scene_is_registered()
    {
        using var fx = new SceneFixture();
        fx.AddScene("A");
        fx.AddScene("B");
        fx.World.Scenes.LoadScene("A");
        // With no filterPassAction given, the filter disables its object instead of destroying it.
        var shown = fx.World.CreateObject("Shown in B").AddComponent(new SceneFilter { filter = [new SceneField("B")] });
        fx.Host.Step();
        Assert.False(shown.SceneObject.ActiveSelf);

        // No step follows this load, so the filter must reactivate its object during the load
        // itself, although that object is inactive.
        fx.World.Scenes.LoadScene("B", LoadSceneMode.Additive);
        Assert.True(shown.SceneObject.ActiveSelf);

        fx.Controls.RemoveScene("B");
        fx.Host.Step();
        Assert.False(shown.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_destroying_filter_removes_its_object_when_no_listed_scene_is_present()
    {
        using var fx = new SceneFixture();
        fx.AddScene("A");
        fx.World.Scenes.LoadScene("A");
        // One listed scene is enough: B is absent, but A is loaded, so this object stays.
        var kept = fx.World.CreateObject("Kept").AddComponent(new SceneFilter { filterPassAction = StateMethod.Destroy, filter = [new SceneField("B"), new SceneField("A")] });
        var removed = fx.World.CreateObject("Removed").AddComponent(new SceneFilter { filterPassAction = StateMethod.Destroy, filter = [new SceneField("B")] });
        fx.Host.Step(2);

        Assert.False(kept.SceneObject.IsDestroyed);
        Assert.True(removed.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Level2 is listed twice in the conversions and the later entry wins, hence "Second again";
    /// with useSceneName the conversions are ignored and the plain name is shown.
    /// </summary>
    [Theory]
    [InlineData(true, "Level2")]
    [InlineData(false, "Second again")]
    public void Scene_text_shows_the_active_scene_a_moment_after_each_start(bool useSceneName, string expected)
    {
        using var fx = new SceneFixture();
        fx.AddScene("Level1");
        fx.AddScene("Level2");
        fx.World.Scenes.LoadScene("Level1");
        var label = fx.World.CreateObject("Label");
        var text = label.AddComponent<UiText>();
        label.AddComponent(new SceneText
        {
            useSceneName = useSceneName,
            sceneTextConversions =
            [
                new SceneTextConversion { sceneName = "Level1", textValue = "First" },
                new SceneTextConversion { sceneName = "Level2", textValue = "Second" },
                new SceneTextConversion { sceneName = "Level2", textValue = "Second again" },
            ],
        });
        // The single-mode load of Level2 would otherwise take the label away with Level1.
        fx.World.KeepAcrossLoads(label);
        fx.Host.RunFor(0.3);
        Assert.Equal(useSceneName ? "Level1" : "First", text.Text);

        fx.Controls.Load("Level2", LoadSceneMode.Single);
        // The text changes a moment after the scene starts, so the check has to wait for it.
        fx.Host.RunFor(0.3);
        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void Digit_keys_load_the_scene_of_their_build_index_and_keys_past_the_build_do_nothing()
    {
        using var fx = new SceneFixture();
        fx.AddScene("Menu");
        fx.AddScene("Game");
        fx.World.Scenes.LoadScene("Menu");
        var quickload = fx.World.CreateObject("Quickload");
        quickload.AddComponent<SceneQuickload>();
        fx.World.KeepAcrossLoads(quickload);
        fx.Host.Step();

        // Only indices 0 and 1 exist, so key 5 has no scene to load and Menu stays.
        fx.Host.Input.PressKey(KeyCode.Alpha5);
        fx.Host.Step(3);
        fx.Host.Input.ReleaseKey(KeyCode.Alpha5);
        Assert.Equal(["Menu"], fx.Registered());

        // Indices count from zero in order of registration: Menu is 0 and Game is 1. The extra
        // steps give the load time to finish.
        fx.Host.Input.PressKey(KeyCode.Alpha1);
        fx.Host.Step(3);
        Assert.Equal(["Game"], fx.Registered());
    }
}
