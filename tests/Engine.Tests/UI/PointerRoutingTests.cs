/*
 * Checks which object receives a touch, a mouse move or a key, and in what order its events
 * arrive. The tests place overlapping widgets, drive the pointer through the fixture, and compare
 * the lists or counters that the listeners filled. Overlaps are decided by drawing order, canvas
 * sort order and canvas groups. PointerRecorder stands in where the whole event sequence matters,
 * and a plain Button where only the click does.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    [Fact]
    public void TheTopMostButtonGetsTheClick()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var below = ui.AddWidget<Button>("Below", new RectF(100, 100, 400, 400));
        var above = ui.AddWidget<Button>("Above", new RectF(200, 200, 400, 400));
        below.OnClick.AddListener(() => clicks.Add("below"));
        above.OnClick.AddListener(() => clicks.Add("above"));
        ui.Host.Step();

        // The three points lie in the overlap, on Below alone and on Above alone, so the answer
        // changes with the position and not only with the order.
        ui.Tap(new Vector2(300, 300));
        ui.Tap(new Vector2(150, 150));
        ui.Tap(new Vector2(550, 550));

        Assert.Equal(["above", "below", "above"], clicks);
    }

    [Fact]
    public void AHigherCanvasIsAboveOneMadeLater()
    {
        var ui = new UiFixture();
        // The fixture's canvas is older, so it can win the first tap only through its sort order.
        ui.Canvas.SortOrder = 5;
        var clicks = new List<string>();
        ui.AddWidget<Button>("First", new RectF(0, 0, 500, 500)).OnClick.AddListener(() => clicks.Add("sorted high"));
        var other = ui.World.CreateObject("Other canvas").AddComponent<Canvas>();
        var late = ui.World.CreateObject("Late", other.SceneObject);
        UiFixture.PlaceTopLeft(UiRect.Of(late), new RectF(0, 0, 500, 500), 1920);
        // The image gives the pointer something to hit; the widgets made through the fixture's
        // helper need no such line here.
        late.AddComponent<UiImage>();
        late.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("sorted low"));
        ui.Host.Step();

        ui.Tap(new Vector2(250, 250));
        // Raising the other canvas from its default to 10 passes the 5 above, and the next tap
        // already follows the new order.
        other.SortOrder = 10;
        ui.Tap(new Vector2(250, 250));

        Assert.Equal(["sorted high", "sorted low"], clicks);
    }

    [Fact]
    public void ACanvasGroupThatDoesNotBlockLetsThePointerThrough()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.AddWidget<Button>("Below", new RectF(0, 0, 600, 600)).OnClick.AddListener(() => clicks.Add("below"));
        var overlay = ui.AddWidget<Button>("Overlay", new RectF(0, 0, 600, 600));
        overlay.OnClick.AddListener(() => clicks.Add("overlay"));
        // The group sits on the overlay itself, so the three identical taps below differ only in
        // the group's two switches.
        var group = overlay.SceneObject.AddComponent<CanvasGroup>();
        ui.Host.Step();

        ui.Tap(new Vector2(300, 300));
        group.BlocksPointer = false;
        ui.Tap(new Vector2(300, 300));
        group.BlocksPointer = true;
        group.Interactable = false;
        ui.Tap(new Vector2(300, 300));

        // Not interactable still blocks: the click is swallowed by the disabled overlay.
        Assert.Equal(["overlay", "below"], clicks);
        // The button's own settings were left alone: the disabled state comes from its group.
        Assert.Equal(SelectionState.Disabled, overlay.CurrentState);
    }

    [Fact]
    public void AWidgetOverTheWorldBlocksIsPointerOverUi()
    {
        var ui = new UiFixture();
        var panel = ui.Add("Panel", new RectF(0, 0, 500, 500));
        panel.AddComponent<UiImage>();
        var label = ui.Add("Label", new RectF(600, 600, 300, 100));
        label.AddComponent<UiText>().Text = "score";
        ui.Host.Step();

        // The question is asked while the touch is still down, because touch 0 has no position to
        // judge after its release.
        ui.Press(new Vector2(100, 100));
        Assert.True(ui.World.UI.IsPointerOverUi(0));
        ui.Release();

        // This point lies outside both the panel and the label, so it shows the answer for a touch
        // on the bare world.
        ui.Press(new Vector2(700, 900));
        Assert.False(ui.World.UI.IsPointerOverUi(0));
        ui.Release();

        // Labels do not catch the pointer unless asked to.
        ui.Press(new Vector2(650, 650));
        Assert.False(ui.World.UI.IsPointerOverUi(0));
        ui.Release();

        ui.Input.MoveMouse(new Vector2(50, 50));
        ui.Host.Step();
        // Without an argument the answer is for the mouse, which needs no button pressed.
        Assert.True(ui.World.UI.IsPointerOverUi());
        // Given a position, the answer is for that point, wherever the pointers are.
        Assert.True(ui.World.UI.IsPointerOverUi(new Vector2(10, 10)));
        Assert.False(ui.World.UI.IsPointerOverUi(new Vector2(10, 1000)));
    }

    [Fact]
    public void IsPointerOverUiAnswersForATouchNotProcessedYet()
    {
        var ui = new UiFixture();
        ui.Add("Panel", new RectF(0, 0, 500, 500)).AddComponent<UiImage>();
        ui.Host.Step();
        ui.Input.AddTouch(new Engine.Input.Touch(3, new Vector2(100, 100), Vector2.Zero, Engine.Input.TouchPhase.Began));
        // Only the input is polled and no frame is stepped, so the UI has not routed touch 3 yet.
        // The answer has to come from testing the touch's position at the time of the call.
        ui.World.Input.Poll(0);

        Assert.True(ui.World.UI.IsPointerOverUi(3));
    }

    [Fact]
    public void ADragDeliversDownBeginDragEndAndUpInOrder()
    {
        var ui = new UiFixture();
        var recorder = ui.AddWidget<PointerRecorder>("Area", new RectF(0, 0, 1080, 1920));
        ui.Host.Step();
        // Drops the enter event that the resting mouse caused in the step above, so the list holds
        // the touch's events alone.
        recorder.Events.Clear();

        ui.Press(new Vector2(500, 500));
        // Five pixels are too few to count as a drag, so nothing begins yet.
        ui.MoveTo(new Vector2(505, 500));
        Assert.DoesNotContain("begin", recorder.Events);
        // The first of the two moves both begins the drag and delivers its first drag event, which
        // is why one "begin" is followed by two "drag".
        ui.MoveTo(new Vector2(600, 500), steps: 2);
        ui.Release();

        // The touch enters and leaves on its own; the hovering mouse entered before. A drag that
        // stays on the pressed object still clicks, as the pressed object handles the drag itself.
        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "click", "end", "exit"], recorder.Events);
        Assert.Equal(new Vector2(600, 500), recorder.LastPosition);
    }

    [Fact]
    public void ADragStolenByAScrollViewCancelsTheButtonsClick()
    {
        var ui = new UiFixture();
        var view = ui.Add("View", new RectF(0, 0, 1000, 1000));
        view.AddComponent<UiImage>();
        var scroll = view.AddComponent<ScrollRect>();
        // The content is three times as high as the view, so there is room to scroll upward with
        // the finger.
        var content = ui.Add("Content", new RectF(0, 0, 1000, 3000), view);
        scroll.Content = UiRect.Of(content);
        var clicks = 0;
        ui.AddWidget<Button>("Button", new RectF(100, 100, 300, 300), content).OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        ui.Press(new Vector2(200, 300));
        // The finger ends at y 200, still within the button's 100 to 400. The click is lost
        // because the scroll view took over the drag, not because the finger left the button.
        ui.MoveTo(new Vector2(200, 200), steps: 3);
        ui.Release();
        Assert.Equal(0, clicks);

        // A plain tap afterwards still clicks, so the stolen drag leaves nothing behind that
        // blocks the button.
        ui.Tap(new Vector2(200, 150));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EnterAndExitFollowTheMouseAndHoverTintsTheButton()
    {
        var ui = new UiFixture();
        var button = ui.AddWidget<Button>("Button", new RectF(0, 0, 200, 200));
        // The child lies inside the button, so the pointer can be over the child and the button at
        // once.
        var child = ui.AddWidget<PointerRecorder>("Child", new RectF(50, 50, 50, 50), button.SceneObject);
        ui.Host.Step();

        ui.MoveTo(new Vector2(20, 20));
        Assert.True(button.IsHovered);
        Assert.Equal(SelectionState.Hover, button.CurrentState);
        // Moving onto the child enters it without leaving the button: a parent stays hovered while
        // the pointer is over one of its children.
        ui.MoveTo(new Vector2(60, 60));
        Assert.True(button.IsHovered);
        ui.MoveTo(new Vector2(500, 500));
        Assert.False(button.IsHovered);
        Assert.Equal(["enter", "exit"], child.Events);

        // The tint fades over several frames, so it is compared only after ten.
        ui.Host.Step(10);
        Assert.Equal(button.Colors.Normal, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void EnterPressesTheFocusedButtonOfAScreenButNeverOneThatIsOnlySelected()
    {
        var ui = new UiFixture();
        var clicks = 0;
        var button = ui.AddWidget<Button>("Button", new RectF(0, 0, 200, 200));
        button.OnClick.AddListener(() => clicks++);
        // The button is on a canvas without a FocusScope up to here, which is what keeps Enter
        // from reaching it.
        ui.Host.Step();

        // Selected by a click or by code, outside any screen: the keys belong to the game.
        button.Select();
        TapKey(ui, Engine.Input.KeyCode.Enter);
        Assert.Equal(0, clicks);

        // On a screen, once a key was used, the focus shows on its button and Enter presses it.
        ui.Canvas.SceneObject.AddComponent<FocusScope>();
        // The step lets the new scope take the focus. The Enter pressed before counts as the key
        // that makes it show.
        ui.Host.Step();
        Assert.True(ui.World.UI.Focus.ShowsFocus);
        TapKey(ui, Engine.Input.KeyCode.Enter);
        Assert.Equal(1, clicks);

        // A tap on an empty spot clears the selection and hides the focus again.
        ui.Tap(new Vector2(900, 900));
        Assert.Null(ui.World.UI.Selected);
        Assert.False(ui.World.UI.Focus.ShowsFocus);
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so each call is a separate
    /// press.
    /// </summary>
    private static void TapKey(UiFixture ui, Engine.Input.KeyCode key)
    {
        ui.Input.PressKey(key);
        ui.Host.Step();
        ui.Input.ReleaseKey(key);
        ui.Host.Step();
    }

    [Fact]
    public void ScaledCanvasMapsPointerPixelsToReferenceUnits()
    {
        var ui = new UiFixture(540, 960);
        var clicks = 0;
        ui.AddWidget<Button>("Button", new RectF(500, 900, 100, 100)).OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        Assert.Equal(0.5f, ui.Canvas.Scale);
        // At scale 0.5 the button covers 250 to 300 by 450 to 500 pixels. The first tap is just
        // inside and the second just outside its top left corner.
        ui.Tap(new Vector2(260, 460));
        ui.Tap(new Vector2(240, 440));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Handles press, click, drag and hover itself and writes down a short name for each call.
    /// Because it handles the drag, no parent takes it over, and a click can still follow.
    /// </summary>
    private sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Updated by drag events alone; a press or release leaves it as it was.
        /// </summary>
        public Vector2 LastPosition { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData)
        {
            Events.Add("drag");
            LastPosition = eventData.Position;
        }

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");
    }
}
