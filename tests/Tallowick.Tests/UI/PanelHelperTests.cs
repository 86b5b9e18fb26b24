/*
 * Exercises three panel helpers: a busy indicator shared by several jobs, canvases that merge by
 * group key, and a panel fitted to the screen's safe area. The indicator counts its shows and
 * hides and goes down only at zero. Mergers find each other through a lookup by key, and the one
 * that gives way hands over its children and is destroyed. Most effects land during a frame, so
 * the tests step the host before checking.
 */
using Engine.Scenes;
using Engine.UI;
using Tallowick.Tests.Support;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.UI;

public sealed class PanelHelperTests
{
    [Fact]
    public void The_busy_indicator_stays_up_until_every_job_that_showed_it_has_hidden_it()
    {
        using var test = Started();
        var indicator = Indicator(test);

        indicator.Show();
        indicator.Show();
        // Two shows less one hide leave a count of 1, so the indicator stays up.
        indicator.Hide();
        Assert.True(indicator.IsShowing);
        Assert.Equal(1, indicator.activityCount);

        indicator.Hide();
        Assert.False(indicator.IsShowing);
        // A surplus hide must stop at 0. At -1, the next job's Show would only bring the count
        // back to 0.
        indicator.Hide();
        Assert.Equal(0, indicator.activityCount);
        test.Host.Step(10);
        Assert.False(indicator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_job_starting_while_the_indicator_fades_out_keeps_it_up()
    {
        using var test = Started();
        var indicator = Indicator(test);
        indicator.Show();
        indicator.Hide();
        // Two frames are too few for the switch-off to happen, so it is still pending when the
        // next job starts. Show has to cancel it, or the ten frames below would deactivate the
        // object.
        test.Host.Step(2);

        indicator.Show();
        test.Host.Step(10);

        Assert.True(indicator.SceneObject.ActiveSelf);
        Assert.True(indicator.IsShowing);
    }

    [Fact]
    public void Canvases_of_a_group_merge_into_the_first_and_a_later_master_takes_them_over()
    {
        using var test = new TestWorld();
        test.StartGame();
        var group = new Key { id = 9401, Name = "HUD" };
        var first = Merger(test, "First", group, master: false, insertIndex: 0, "A1", "A2");
        test.Host.Step();
        Assert.Same(first, CanvasMerger.Get(group));

        // An insert index of 1 places the newcomer's children after A1 and before A2, in their own
        // order.
        var joining = Merger(test, "Joining", group, master: false, insertIndex: 1, "B1", "B2");
        test.Host.Step();
        Assert.True(joining.SceneObject.IsDestroyed);
        Assert.Equal(["A1", "B1", "B2", "A2"], ChildNames(first.SceneObject));
        Assert.Same(first, CanvasMerger.Get(group));

        // A master takes over even though the group already has a holder. The merged children go
        // in at index 0, ahead of its own C1.
        var master = Merger(test, "Master", group, master: true, insertIndex: 0, "C1");
        test.Host.Step();
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Same(master, CanvasMerger.Get(group));
        Assert.Equal(["A1", "B1", "B2", "A2", "C1"], ChildNames(master.SceneObject));
        // The merger's own child list must keep the same order as the scene hierarchy.
        Assert.Equal(ChildNames(master.SceneObject), master.Children.ConvertAll(child => child.SceneObject.Name));

        // Destroying the holder has to free the key, or the lookup would return a dead object.
        test.World.Destroy(master.SceneObject);
        test.Host.Step();
        Assert.Null(CanvasMerger.Get(group));
    }

    [Fact]
    public void A_safe_area_panel_is_anchored_to_the_safe_part_of_the_screen()
    {
        var (test, canvas) = UiKit.Game();
        using var _ = test;
        test.World.Device.SafeArea = new System.Numerics.Vector4(0, 54, 540, 864);
        // The starting size of 10 by 10 differs from the safe area, so a match can only come from
        // the anchoring.
        var panel = UiKit.Rect(test.World, canvas, "Safe", new RectF(0, 0, 10, 10));
        panel.AddComponent<SafeAreaCanvas>();

        test.Host.Step();

        var rect = UiRect.Of(panel);
        Assert.Equal(new RectF(0, 54, 540, 864), rect.ScreenRect);
    }

    private static TestWorld Started()
    {
        var test = new TestWorld();
        test.StartGame();
        test.Host.FrameSeconds = 0.1f;
        return test;
    }

    private static ActivityIndicatorDisplay Indicator(TestWorld test)
    {
        var indicator = Live(test.World, "Busy", o =>
        {
            var display = o.AddComponent<ActivityIndicatorDisplay>();
            // Makes the end of hiding visible to the tests, as the object then goes inactive.
            display.autoDeactivate = true;
        }).GetComponent<ActivityIndicatorDisplay>()!;
        // Lets the first start pass, so that it cannot interfere with the shows and hides that
        // follow.
        test.Host.Step();
        return indicator;
    }

    private static CanvasMerger Merger(TestWorld test, string name, Key group, bool master, int insertIndex, params string[] children) =>
        Live(test.World, name, o =>
        {
            foreach (var child in children)
            {
                // The children are created before the merger is added, so they are in place when
                // it joins its group.
                test.World.CreateObject(child, o);
            }

            var merger = o.AddComponent<CanvasMerger>();
            merger.groupKey = group;
            merger.isMaster = master;
            merger.insertIndex = insertIndex;
        }).GetComponent<CanvasMerger>()!;

    /// <summary>
    /// Lists the direct children in sibling order, which is what the insert index affects.
    /// </summary>
    private static List<string> ChildNames(SceneObject sceneObject)
    {
        var names = new List<string>();
        for (var i = 0; i < sceneObject.Transform.ChildCount; i++)
        {
            names.Add(sceneObject.Transform.GetChild(i).SceneObject.Name);
        }

        return names;
    }
}
