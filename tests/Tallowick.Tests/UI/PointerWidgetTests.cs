/*
 * Exercises pointer-driven widgets and on-screen indicators in a simulated game, from button
 * markers and drags to a target arrow and a distance readout. Tests build their objects, feed
 * mouse input or set a context, step the host so components get frames to react, then read
 * positions, active flags or state names. The UI tests start from UiKit.Game and own the returned
 * world, while the last two build a TestWorld directly and need an object tagged "Player" as
 * origin. MarkerAt turns a UI object into a screen point that can be compared with mouse
 * coordinates.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Context;
using Tallowick.Tests.Support;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.UI;

public sealed class PointerWidgetTests
{
    [Fact]
    public void A_pressed_button_shows_a_marker_that_follows_the_pointer_and_a_quick_second_press_shows_the_double_tap_marker()
    {
        var (test, canvas) = UiKit.Game();
        // A deconstructed variable can't be declared with using, so this discard-style local takes
        // over disposal of the world when the test ends.
        using var _ = test;
        var marker = UiKit.Rect(test.World, canvas, "Marker", new RectF(0, 0, 40, 40));
        var doubleMarker = UiKit.Rect(test.World, canvas, "Double marker", new RectF(0, 0, 40, 40));
        Live(test.World, "Button", o =>
        {
            UiKit.Place(o, new RectF(100, 100, 600, 600));
            o.AddComponent<UiImage>();
            var display = o.AddComponent<ButtonPositionDisplay>();
            display.positionDisplay = marker;
            display.doubleTapPositionDisplay = doubleMarker;
        }, canvas);
        test.Host.Step();
        // The test never switches the markers off itself, so finding both inactive after one frame
        // shows that the display hides them at start.
        Assert.False(marker.ActiveSelf || doubleMarker.ActiveSelf);

        UiKit.Press(test, new Vector2(100, 120));
        Assert.True(marker.ActiveSelf);
        // The move is followed by a full frame because the marker's position is read next and has
        // to have caught up with the pointer.
        UiKit.MoveTo(test, new Vector2(200, 220), steps: 1);
        test.Host.Step();
        Assert.Equal(new Vector2(200, 220), MarkerAt(marker));
        UiKit.Release(test);
        Assert.False(marker.ActiveSelf);

        // No extra frames are stepped between the release and this press, which makes it a double
        // tap: the second marker replaces the first instead of joining it.
        UiKit.Press(test, new Vector2(200, 220));
        Assert.True(doubleMarker.ActiveSelf);
        Assert.False(marker.ActiveSelf);
        UiKit.Release(test);
        // Twelve frames let the double-tap window run out, so the next press counts as a single
        // one again and brings back the ordinary marker.
        test.Host.Step(12);

        UiKit.Press(test, new Vector2(200, 220));
        Assert.True(marker.ActiveSelf);
        Assert.False(doubleMarker.ActiveSelf);
    }

    [Fact]
    public void A_dragged_element_keeps_the_offset_where_it_was_grabbed()
    {
        var (test, canvas) = UiKit.Game();
        using var _ = test;
        var card = UiKit.Rect(test.World, canvas, "Card", new RectF(100, 100, 200, 200));
        var drag = card.AddComponent<DragableUI>();
        var stopped = 0;
        drag.onStopDragging.AddListener(() => stopped++);
        // The mouse is placed before dragging starts, because its position at StartDragging fixes
        // the grab offset. Going from (80, 80) to (110, 120) is a change of (30, 40), and the card
        // must shift by just that much rather than jump to the pointer.
        test.Host.Input.MoveMouse(new Vector2(80, 80));
        test.Host.Step();
        var start = MarkerAt(card);

        drag.StartDragging();
        test.Host.Input.MoveMouse(new Vector2(110, 120));
        test.Host.Step();
        Assert.Equal(start + new Vector2(30, 40), MarkerAt(card));

        // After the stop the mouse moves far away, yet the card must stay where it was dropped.
        // The listener count also proves that one drag raises the stop event once.
        drag.StopDragging();
        test.Host.Input.MoveMouse(new Vector2(10, 10));
        test.Host.Step();
        Assert.Equal(start + new Vector2(30, 40), MarkerAt(card));
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void A_drag_goes_to_the_scroll_view_of_the_axis_it_first_moves_along()
    {
        var (test, canvas) = UiKit.Game();
        using var _ = test;
        // Nests a sideways-scrolling row inside a vertical list. Both contents are longer than
        // their views along their own axis, and the tile on top carries the director that must
        // pick one of the two for each drag.
        var list = UiKit.Rect(test.World, canvas, "List", new RectF(0, 0, 1000, 1800));
        var vertical = list.AddComponent<ScrollRect>();
        vertical.Horizontal = false;
        var listContent = UiKit.Rect(test.World, list, "List content", new RectF(0, 0, 1000, 4000));
        vertical.Content = UiRect.Of(listContent);
        var row = UiKit.Rect(test.World, listContent, "Row", new RectF(0, 0, 1000, 600));
        var horizontal = row.AddComponent<ScrollRect>();
        horizontal.Vertical = false;
        var rowContent = UiKit.Rect(test.World, row, "Row content", new RectF(0, 0, 4000, 600));
        horizontal.Content = UiRect.Of(rowContent);
        var tile = UiKit.Rect(test.World, rowContent, "Tile", new RectF(0, 0, 1000, 600));
        tile.AddComponent<UiImage>();
        var director = tile.AddComponent<ScrollDirector>();
        director.horizontal = horizontal;
        director.vertical = vertical;
        test.Host.Step();

        UiKit.Press(test, new Vector2(200, 150));
        // This drag changes x by 5 and y by -50, so the vertical list gets it. The later one
        // changes x by -80 and y by -5, so the row gets it.
        UiKit.MoveTo(test, new Vector2(205, 100), steps: 5);
        Assert.Same(vertical, director.Routed);
        Assert.True(vertical.IsDragging);
        Assert.False(horizontal.IsDragging);
        UiKit.Release(test);

        UiKit.Press(test, new Vector2(200, 150));
        UiKit.MoveTo(test, new Vector2(120, 145), steps: 5);
        Assert.True(horizontal.IsDragging);
        UiKit.Release(test);
        // The route lasts no longer than the drag; a leftover one would send the next drag to the
        // wrong view.
        Assert.Null(director.Routed);
    }

    [Fact]
    public void A_button_let_go_of_looks_highlighted_and_one_left_looks_normal()
    {
        var (test, canvas) = UiKit.Game();
        using var _ = test;
        var controller = new AnimatorController("Button");
        // Added ahead of the loop so that the loop can reuse this state instead of adding a second
        // one named "Normal".
        var normal = controller.AddState("Normal");
        foreach (var name in new[] { "Normal", "Highlighted", "Pressed" })
        {
            controller.AddTrigger(name);
            var state = name == "Normal" ? normal : controller.AddState(name);
            // Any state can be left by trigger, but a trigger naming the state already playing
            // must not restart it.
            controller.AddAnyStateTransition(state).WhenTrigger(name).CanTransitionToSelf = false;
        }

        var button = UiKit.Rect(test.World, canvas, "Button", new RectF(100, 100, 300, 300));
        button.AddComponent<UiImage>();
        button.AddComponent<Button>();
        var animator = button.AddComponent<Animator>();
        animator.Controller = controller;
        button.AddComponent<BetterButton>();
        test.Host.Step();

        UiKit.Press(test, new Vector2(100, 100));
        UiKit.Release(test);
        test.Host.Step();
        Assert.Equal("Highlighted", animator.GetCurrentStateInfo().Name);

        UiKit.Press(test, new Vector2(100, 100));
        // Raised by hand just before the pointer leaves, so leaving has to win over a pressed
        // request: the state read afterwards must be "Normal".
        animator.SetTrigger("Pressed");
        UiKit.MoveTo(test, new Vector2(500, 800), steps: 1);
        test.Host.Step();
        Assert.Equal("Normal", animator.GetCurrentStateInfo().Name);

        // The pressed trigger was cleared, so nothing brings the pressed look back afterwards.
        test.Host.Step(2);
        Assert.Equal("Normal", animator.GetCurrentStateInfo().Name);
        UiKit.Release(test);
    }

    [Fact]
    public void A_pointer_turns_from_its_origin_toward_its_target_and_hides_without_one()
    {
        using var test = new TestWorld();
        test.StartGame();
        var player = test.World.CreateObject("Player");
        player.Tag = "Player";
        var goal = test.World.CreateObject("Goal");
        goal.Transform.Position = new Vector2(0, 5);
        // Assigned inside the callback below, which must have run by the time the pointer is first
        // read.
        TargetPointer pointer = null!;
        var selection = new ContextBasic();
        var arrow = Live(test.World, "Arrow", o =>
        {
            // A starting rotation other than zero shows that the arrow adds the target's direction
            // to its own initial angle instead of overwriting it.
            o.Transform.LocalRotation = 10f;
            o.AddComponent<SpriteRenderer>();
            pointer = o.AddComponent<TargetPointer>();
            pointer.usePlayerAsOrigin = true;
            pointer.context = selection;
        });
        test.Host.Step();
        Assert.False(pointer.Visible);
        Assert.False(arrow.GetComponent<SpriteRenderer>()!.Enabled);

        selection.Set(goal);
        test.Host.Step();

        Assert.True(arrow.GetComponent<SpriteRenderer>()!.Enabled);
        // Straight up from the player is 90 degrees, plus the initial 10 gives 100. With the goal
        // moved to (-3, 0) the direction is 180, giving 190, so the offset is added once and does
        // not build up over frames.
        Assert.Equal(100f, arrow.Transform.LocalRotation, 3);
        goal.Transform.Position = new Vector2(-3, 0);
        test.Host.Step();
        Assert.Equal(190f, arrow.Transform.LocalRotation, 3);
    }

    [Fact]
    public void A_distance_display_follows_the_selection_and_shows_only_while_there_is_one()
    {
        using var test = new TestWorld();
        test.StartGame();
        var player = test.World.CreateObject("Player");
        player.Tag = "Player";
        var goal = test.World.CreateObject("Goal");
        goal.Transform.Position = new Vector2(3, 4);
        DistanceDisplay display = null!;
        var selection = new ContextBasic();
        Live(test.World, "Distance", o =>
        {
            o.AddComponent<UiText>();
            display = o.AddComponent<DistanceDisplay>();
            display.usePlayerAsOrigin = true;
            display.format = "{0:0.0} m";
            display.context = selection;
        });

        selection.Set(goal.Transform);
        test.Host.Step();
        // The goal at (3, 4) is 5 away from the player, which the format turns into "5.0 m". The
        // test adds a UiText but never assigns display.display, so the widget has to fill that in
        // itself.
        Assert.Equal("5.0 m", display.display!.Text);

        selection.Clear();
        // No frame is stepped after clearing, so hiding must happen within the context change. The
        // direct call that follows must then work on an inactive object, and with a component
        // where a transform was given before.
        Assert.False(display.SceneObject.ActiveSelf);
        display.ContextChanged(goal.AddComponent<SpriteRenderer>());
        Assert.True(display.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Returns the screen position of the object's pivot. Screen Y grows downward while pivot Y
    /// grows upward, hence the flip: a rect at (80, 100) sized 40 by 40 with pivot (0.5, 0.25)
    /// gives (100, 130).
    /// </summary>
    private static Vector2 MarkerAt(SceneObject marker)
    {
        var rect = UiRect.Of(marker).ScreenRect;
        var pivot = UiRect.Of(marker).Pivot;
        return new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * (1 - pivot.Y));
    }
}
