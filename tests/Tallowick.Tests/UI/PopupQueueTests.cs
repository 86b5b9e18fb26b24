/*
 * Checks how popups are queued, shown, dismissed and matched to their type, through the sequence
 * manager as well as by direct calls. Tests create a PopupKit, add a popup widget, then queue or
 * show builders and press its buttons in code. The kit records titles as showing is requested,
 * which is how order and repeats are checked. Frames last 0.1 s, so stepping ten of them gives a
 * closing popup one second to finish. The kit listens to a static event, so it must be disposed
 * before another test counts titles.
 */
using Engine.Logging;
using Engine.Scenes;
using Tallowick.UI;

namespace Tallowick.Tests.UI;

public sealed class PopupQueueTests
{
    [Fact]
    public void Higher_priorities_show_first_equal_ones_in_arrival_order_and_the_running_popup_is_never_displaced()
    {
        using var kit = new PopupKit();
        var popup = kit.AddPopup("Main");

        // Starts immediately because the queue is empty, which is why it comes first in the log
        // despite having the lowest priority. "middle" arrives last with priority 2 and lands
        // behind both entries of priority 3.
        kit.Sequence.Queue(PopupKit.Builder(9601, "first", 1));
        kit.Sequence.Queue(PopupKit.Builder(9602, "high A", 3));
        kit.Sequence.Queue(PopupKit.Builder(9603, "high B", 3));
        Assert.True(popup.IsShowing);
        kit.Sequence.Queue(PopupKit.Builder(9604, "middle", 2));

        kit.DismissAll(popup);

        Assert.Equal(["first", "high A", "high B", "middle"], kit.Shown);
        Assert.Empty(kit.Sequence.queue);
    }

    [Fact]
    public void Queueing_the_running_or_a_waiting_popup_again_shows_it_only_once()
    {
        using var kit = new PopupKit();
        var popup = kit.AddPopup("Main");
        var running = PopupKit.Builder(9601, "running");
        var waiting = PopupKit.Builder(9602, "waiting");

        kit.Sequence.Queue(running);
        kit.Sequence.Queue(waiting);
        kit.Sequence.Queue(running);
        kit.Sequence.Queue(waiting);
        // The running popup stays in the queue until it is dismissed, so the expected two are one
        // running and one waiting; neither repeat added an entry.
        Assert.Equal(2, kit.Sequence.queue.Count);

        kit.DismissAll(popup);

        Assert.Equal(["running", "waiting"], kit.Shown);
    }

    [Fact]
    public void A_popup_type_nobody_registered_is_logged_and_skipped_so_later_popups_still_show()
    {
        using var kit = new PopupKit();
        var popup = kit.AddPopup("Main");

        // Gets the highest priority and is queued first, so it blocks "next" until it is skipped.
        // DismissAll finds nothing to press for it and merely steps frames until the queue moves
        // on.
        kit.Sequence.Queue(PopupKit.Builder(9601, "lost", 5, type: "Nobody"));
        kit.Sequence.Queue(PopupKit.Builder(9602, "next"));
        kit.DismissAll(popup);

        Assert.True(kit.Test.Logged(LogLevel.Error, "'Nobody'"));
        // "lost" is logged although no widget displayed it, because the log records requests to
        // show and not visible popups.
        Assert.Equal(["lost", "next"], kit.Shown);
        Assert.Empty(kit.Sequence.queue);
    }

    [Fact]
    public void A_step_that_ends_outside_the_queue_does_not_restart_the_running_popup()
    {
        using var kit = new PopupKit();
        kit.AddPopup("Main");
        var running = PopupKit.Builder(9601, "running");
        kit.Sequence.Queue(running);

        // Hands the manager a step that was never queued. If it simply started the head of the
        // queue here, "running" would appear twice in the log.
        kit.Sequence.StartNext(PopupKit.Builder(9602, "elsewhere"));

        Assert.Equal(["running"], kit.Shown);
        Assert.Same(running, kit.Sequence.Running);
    }

    [Fact]
    public void Confirm_hides_the_popup_then_runs_the_builder_actions_and_dismissal_clears_everything()
    {
        using var kit = new PopupKit();
        var popup = kit.AddPopup("Main");
        // Made outside the world; showing the builder has to attach it under the popup's content
        // parent, and dismissal has to take it away again.
        var content = new SceneObject("Extra");
        var builder = PopupKit.Builder(9601, "STR_CONFIRM");
        builder.message = "body";
        builder.additionalContent = content;
        var confirmed = 0;
        builder.confirmAction.AddListener(() => confirmed++);

        builder.Show();
        Assert.True(popup.title!.SceneObject.ActiveSelf);
        Assert.Equal("body", popup.message!.Text);
        Assert.True(popup.cancelButton!.SceneObject.ActiveSelf);
        Assert.Equal(1, popup.additionalContentParent!.ChildCount);

        popup.confirmButton!.Press();
        Assert.Equal(1, confirmed);
        // IsShowing drops during the press itself, whereas the object going inactive and the
        // clean-up are checked after the closing frames below.
        Assert.False(popup.IsShowing);
        kit.Test.Host.Step(10);

        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Null(popup.Current);
        // The widget is reused for later builders, so listeners left on its buttons would run this
        // builder's actions on another popup's press.
        Assert.Equal(0, popup.confirmButton.OnClick.Count);
        Assert.Equal(0, popup.cancelButton.OnClick.Count);
        Assert.Equal(0, popup.additionalContentParent.ChildCount);
        Assert.Empty(kit.Sequence.queue);
    }

    [Fact]
    public void A_popup_without_buttons_or_texts_hides_them_and_closes_only_when_asked()
    {
        using var kit = new PopupKit();
        var popup = kit.AddPopup("Main");
        var builder = PopupKit.Builder(9601, string.Empty);
        builder.message = string.Empty;
        builder.showConfirm = false;
        builder.showCancel = false;

        builder.Show();
        kit.Test.Host.Step(10);

        Assert.True(popup.IsShowing);
        Assert.False(popup.title!.SceneObject.ActiveSelf);
        Assert.False(popup.message!.SceneObject.ActiveSelf);
        // The parent is the row holding both buttons. With neither button wanted the whole row has
        // to go, not just the buttons.
        Assert.False(popup.confirmButton!.Transform.Parent!.SceneObject.ActiveSelf);

        // This builder has the same popup type but is not the one on display, so the request must
        // be ignored. Hiding matches the builder, not the type.
        Popup.HidePopup(PopupKit.Builder(9602, "other"));
        kit.Test.Host.Step(10);
        Assert.True(popup.IsShowing);

        builder.Hide();
        kit.Test.Host.Step(10);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Empty(kit.Sequence.queue);
    }

    [Fact]
    public void A_popup_queued_in_the_frame_its_popup_is_made_still_shows()
    {
        using var kit = new PopupKit();
        var template = new SceneObject("Popup Template");
        // Sets nothing but the type, so the popup has to show even with its title, message, icon
        // and button references unassigned.
        template.AddComponent<Popup>().popupType = "Main";
        var popup = kit.Test.World.Instantiate(template, kit.Canvas).GetComponent<Popup>()!;

        // Queued before any frame has run for the new instance, so the request has to survive
        // until the popup is ready, within two steps.
        kit.Sequence.Queue(PopupKit.Builder(9601, "early"));
        kit.Test.Host.Step(2);

        Assert.True(popup.IsShowing);
        Assert.Equal(["early"], kit.Shown);
    }

    [Fact]
    public void A_second_popup_of_a_registered_type_is_refused()
    {
        using var kit = new PopupKit();
        var first = kit.AddPopup("Main");
        kit.AddPopup("Main");

        // The first registration is kept and the newcomer gets an error in the log, so lookups by
        // type don't change when a duplicate appears.
        Assert.Same(first, Popup.GetPopup("Main"));
        Assert.True(kit.Test.Logged(LogLevel.Error, "already registered"));
    }

    [Fact]
    public void A_queued_popup_waits_for_an_open_popup_of_its_type_so_one_press_runs_one_action()
    {
        using var kit = new PopupKit();
        var popup = kit.AddPopup("Main");
        var direct = PopupKit.Builder(9601, "direct");
        var queued = PopupKit.Builder(9602, "queued");
        var pressed = new List<string>();
        direct.confirmAction.AddListener(() => pressed.Add("direct"));
        queued.confirmAction.AddListener(() => pressed.Add("queued"));

        // Opens without going through the queue, so the manager has to notice by itself that the
        // widget is taken. If "queued" were bound on top, confirm would hold two listeners and one
        // press would run both actions.
        Popup.ShowPopup(direct);
        kit.Sequence.Queue(queued);
        kit.Test.Host.Step(3);
        Assert.Same(direct, popup.Current);
        Assert.Equal(1, popup.confirmButton!.OnClick.Count);

        popup.confirmButton.Press();
        Assert.Equal(["direct"], pressed);
        // Nothing but time passes here: once "direct" has closed, the waiting entry must open
        // without another call.
        kit.Test.Host.Step(10);
        Assert.Same(queued, popup.Current);
        popup.confirmButton.Press();

        Assert.Equal(["direct", "queued"], pressed);
    }

    [Fact]
    public void A_quick_double_press_on_a_popup_without_a_canvas_group_confirms_once()
    {
        using var kit = new PopupKit();
        var popup = kit.AddPopup("Main");
        var builder = PopupKit.Builder(9601, "twice");
        var confirmed = 0;
        var cancelled = 0;
        builder.confirmAction.AddListener(() => confirmed++);
        builder.cancelAction.AddListener(() => cancelled++);
        builder.Show();

        popup.confirmButton!.Press();
        // No frame runs between the presses, and the kit's popup has no canvas group to block
        // input, so the popup itself must ignore whatever follows the first press, cancel
        // included.
        popup.confirmButton.Press();
        popup.cancelButton!.Press();

        Assert.Equal((1, 0), (confirmed, cancelled));
    }

    [Fact]
    public void An_empty_popup_type_in_content_is_a_type_that_matches_a_popup_of_that_type()
    {
        // One asset writes the popupType field and the other leaves it out. Loading must keep the
        // two apart: the written value stays a string that can match a popup, while the missing
        // one becomes null.
        using var content = new Support.ContentFolder(("popups.json", """
            { "type": "PopupBuilder", "assets": [
              { "id": 9610, "name": "Plain", "popupType": "", "title": "plain" },
              { "id": 9611, "name": "Untyped", "title": "untyped" } ] }
            """));
        var builders = Tallowick.Assets.DataAssetLoader.LoadFolder(content.DataFolder, Tallowick.Assets.AssetTypeRegistry.CreateDefault()).OfType<PopupBuilder>().ToList();
        Assert.Equal(string.Empty, builders.Single(b => b.Name == "Plain").PopupType);
        Assert.Null(builders.Single(b => b.Name == "Untyped").PopupType);

        using var kit = new PopupKit();
        var popup = kit.AddPopup(string.Empty);
        kit.Sequence.Queue(builders.Single(b => b.Name == "Plain"));

        Assert.True(popup.IsShowing);
    }

    [Fact]
    public void A_popup_queued_before_its_scene_is_loaded_shows_once_its_popup_arrives()
    {
        using var kit = new PopupKit();
        kit.Sequence.Queue(PopupKit.Builder(9601, "early"));
        // Twenty frames, or two seconds, pass with no popup registered. The entry must keep
        // waiting without an error, unlike an unknown type queued while another popup is present.
        kit.Test.Host.Step(20);

        var popup = kit.AddPopup("Main");
        kit.Test.Host.Step(2);

        Assert.True(popup.IsShowing);
        Assert.Equal(["early"], kit.Shown);
        Assert.False(kit.Test.Logged(LogLevel.Error, "'Main'"));
    }
}
