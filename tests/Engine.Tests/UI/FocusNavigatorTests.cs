/*
 * Drives keyboard focus through a whole fixture world: real buttons, scopes and canvases are
 * built, key presses are fed in, and the world's focus object is asked which scope and control
 * hold the focus. Key events take effect only when the host steps, so the tests change the input,
 * step a frame and then assert. Tap packs one full press and release into two frames. The last
 * test repeats such walks to measure allocations instead of focus.
 */
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class FocusNavigatorTests
{
    /// <summary>
    /// Kept in a static field so that the measured walk does not have to create the array.
    /// </summary>
    private static readonly KeyCode[] WalkKeys = [KeyCode.Tab, KeyCode.Down, KeyCode.Right, KeyCode.Up, KeyCode.Left, KeyCode.Enter];

    [Fact]
    public void A_covered_control_is_skipped_and_a_scope_drawn_later_takes_the_focus_and_gives_it_back()
    {
        var ui = new UiFixture();
        var screen = ui.Add("Screen", new RectF(0, 0, 1080, 1920));
        var scope = screen.AddComponent<FocusScope>();
        var left = ui.AddWidget<Button>("Left", new RectF(100, 100, 200, 100), screen);
        var right = ui.AddWidget<Button>("Right", new RectF(500, 100, 200, 100), screen);
        var low = ui.AddWidget<Button>("Low", new RectF(100, 600, 200, 100), screen);
        // Right is named first although Left was added before it, so the first focus can only come
        // from FirstSelected.
        scope.FirstSelected = right;

        // A card drawn over the lower button, on a canvas above, that takes the pointer.
        var upper = ui.World.CreateObject("Upper");
        upper.AddComponent<Canvas>().SortOrder = 5;
        UiFixture.PlaceTopLeft(UiRect.Of(upper), new RectF(0, 0, 1080, 1920), 1920);
        var card = ui.World.CreateObject("Card", upper);
        UiFixture.PlaceTopLeft(UiRect.Of(card), new RectF(50, 550, 400, 300), 1920);
        card.AddComponent<UiImage>();
        ui.Host.Step();

        var focus = ui.World.UI.Focus;
        Assert.Same(scope, focus.TopScope);
        Assert.Same(right, focus.Focused);
        // This first Tab leaves the focus on Right. Only Left and Right can be reached, so had it
        // moved to Left, the next Tab would give Right and not the expected Left.
        Tap(ui, KeyCode.Tab);
        foreach (var expected in new[] { left, right, left })
        {
            Tap(ui, KeyCode.Tab);
            Assert.Same(expected, focus.Focused);
        }

        // Low lies straight below Left, but the card spans 50 to 450 by 550 to 850 and covers it
        // whole, so Down finds no target and the focus stays.
        Tap(ui, KeyCode.Down);
        Assert.Same(left, focus.Focused);

        // The card becomes a popup: it takes the focus; closed, the screen has its control back.
        var popup = card.AddComponent<FocusScope>();
        var ok = ui.AddWidget<Button>("OK", new RectF(100, 700, 200, 100), upper);
        // Under the card the button belongs to the popup's scope, and it is hidden together with
        // the card.
        ok.Transform.SetParent(card.Transform);
        var closes = 0;
        popup.OnBack.AddListener(() =>
        {
            closes++;
            card.SetActive(false);
        });
        ui.Host.Step();
        Assert.Same(popup, focus.TopScope);
        Assert.Same(ok, focus.Focused);

        // Pressed by hand because HandledBack is read in the frame that saw the Escape, while the
        // key is still down.
        ui.Input.PressKey(KeyCode.Escape);
        ui.Host.Step();
        Assert.Equal(1, closes);
        Assert.True(focus.HandledBack, "the game would also act on the Escape the popup used");
        ui.Input.ReleaseKey(KeyCode.Escape);
        ui.Host.Step(2);
        // The focus returns to Left, which had it when the popup opened, and not to the scope's
        // FirstSelected.
        Assert.Same(scope, focus.TopScope);
        Assert.Same(left, focus.Focused);
        // With the card inactive nothing covers Low, so the same key that was refused before now
        // reaches it.
        Tap(ui, KeyCode.Down);
        Assert.Same(low, focus.Focused);
    }

    [Fact]
    public void While_the_game_has_the_keys_only_a_modal_scope_takes_them()
    {
        var ui = new UiFixture();
        var clicks = 0;
        var notice = ui.Add("Notice", new RectF(0, 0, 1080, 1920));
        var scope = notice.AddComponent<FocusScope>();
        ui.AddWidget<Button>("Close", new RectF(100, 100, 200, 100), notice).OnClick.AddListener(() => clicks++);
        var focus = ui.World.UI.Focus;
        focus.Suspended = true;
        Tap(ui, KeyCode.Enter);
        // The first key may do no more than bring up the focus, so the second Enter is the one
        // that would show a leak.
        Tap(ui, KeyCode.Enter);
        Assert.Null(focus.TopScope);
        Assert.Equal(0, clicks);

        scope.Modal = true;
        Tap(ui, KeyCode.Enter);
        Assert.Same(scope, focus.TopScope);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Moving_pressing_and_holding_keys_allocates_nothing_per_frame()
    {
        var ui = new UiFixture();
        var screen = ui.Add("Screen", new RectF(0, 0, 1080, 1920));
        screen.AddComponent<FocusScope>();
        for (var i = 0; i < 6; i++)
        {
            // Two columns and three rows, so each arrow key has somewhere to go: button 5 lands at
            // x 500, y 700.
            ui.AddWidget<Button>("Button " + i, new RectF(100 + (i % 2) * 400, 100 + (i / 2) * 300, 300, 200), screen);
        }

        ui.Host.Step();
        void Walk()
        {
            foreach (var key in WalkKeys)
            {
                Tap(ui, key);
            }

            ui.Input.PressKey(KeyCode.LeftShift);
            Tap(ui, KeyCode.Tab);
            ui.Input.ReleaseKey(KeyCode.LeftShift);
            ui.Input.PressKey(KeyCode.Down);
            // Down stays pressed for 40 frames, which also measures the frames in which a key is
            // only held.
            ui.Host.Step(40);
            ui.Input.ReleaseKey(KeyCode.Down);
            ui.Host.Step();
        }

        // Warmed up first: the first rounds fill the engine's buffers.
        for (var i = 0; i < 3; i++)
        {
            Walk();
        }

        // The counter covers this thread alone, so work done by other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// One frame sees the key down and the next sees it up. Without the second step a following tap
    /// of the same key would not count as a new press.
    /// </summary>
    private static void Tap(UiFixture ui, KeyCode key)
    {
        ui.Input.PressKey(key);
        ui.Host.Step();
        ui.Input.ReleaseKey(key);
        ui.Host.Step();
    }
}
