using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI.Text;

namespace Engine.UI.Events;

/// <summary>
/// The world's interface input: once a frame, before the per-frame callbacks, it reads the touches (the
/// mouse's left button is finger 0) and the hovering mouse and delivers down, up, click, drag begin,
/// drag, drag end, enter, exit and scroll to the top-most graphic that takes the pointer: canvases in
/// sort order, then later graphics (children, later siblings) above earlier ones. A handler is looked
/// for on the hit object and then up its parents. A canvas group that does not block lets the pointer
/// through to what lies below. It also keeps the selected object (keyboard focus); its
/// <see cref="Focus"/> moves that focus with the keys and the pad and presses the focused control.
/// </summary>
public sealed class UiEventSystem
{
    /// <summary>Pointer id of the mouse hovering (enter, exit and scroll without a press).</summary>
    public const int MousePointerId = -1;

    public const float DefaultDragThreshold = 10f;
    public const double DefaultMultiClickSeconds = 0.3;
    private const int MaximumPointers = 16;

    private readonly GameWorld world;
    private readonly List<Canvas> canvases = new(8);
    private readonly List<Canvas> ordered = new(8);
    private readonly PointerState[] pointers = new PointerState[MaximumPointers];
    private readonly PointerState mouse = new();
    private readonly PointerEventData eventData;
    private long nextCanvasSequence;
    private FontSet? fonts;
    private string clipboard = string.Empty;

    internal UiEventSystem(GameWorld world)
    {
        this.world = world;
        eventData = new PointerEventData(this);
        Focus = new FocusNavigator(this);
        for (var i = 0; i < pointers.Length; i++)
        {
            pointers[i] = new PointerState();
        }

        mouse.Reset(MousePointerId);
        ReadClipboard = () => clipboard;
        WriteClipboard = text => clipboard = text;
    }

    public GameWorld World => world;

    /// <summary>Menus by keyboard and gamepad: the focus among the controls of the screen on top.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>When false no pointer or key events are delivered (the pointer is then never over the interface).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    public double MultiClickSeconds { get; set; } = DefaultMultiClickSeconds;

    /// <summary>The faces text is measured with; the shipped fonts of the content folder unless replaced.</summary>
    public FontSet Fonts
    {
        get => fonts ??= FontSet.ForContent(world.Device.ContentPath);
        set => fonts = value;
    }

    /// <summary>Reads the system clipboard; an in-memory one until the window backend replaces it.</summary>
    public Func<string> ReadClipboard { get; set; }

    public Action<string> WriteClipboard { get; set; }

    /// <summary>The object with keyboard focus (a selected button, an edited input field), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Root canvases in drawing order (lowest sort order first), as of the last <see cref="Prepare"/>.</summary>
    public IReadOnlyList<Canvas> Canvases => ordered;

    /// <summary>Makes <paramref name="target"/> the selected object, telling the old and the new one.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (Selected == target)
        {
            return;
        }

        var previous = Selected;
        Selected = target;
        if (previous is not null)
        {
            ExecuteSelection<IDeselectHandler>(previous, static (h, s) => h.OnDeselect(s));
        }

        if (target is not null && Selected == target)
        {
            ExecuteSelection<ISelectHandler>(target, static (h, s) => h.OnSelect(s));
        }
    }

    /// <summary>
    /// Whether the pointer is over a graphic that takes the pointer: a touch's finger id, or
    /// <see cref="MousePointerId"/> for the mouse. The game uses it to ignore touches that start on the interface.
    /// </summary>
    public bool IsPointerOverUi(int pointerId = MousePointerId)
    {
        if (!Enabled)
        {
            return false;
        }

        var frame = world.Time.FrameCount;
        if (pointerId == MousePointerId)
        {
            return mouse.Frame == frame ? mouse.Hit is not null : RaycastNow(world.Input.MousePosition) is not null;
        }

        var state = Find(pointerId);
        if (state is not null && state.Frame == frame)
        {
            return state.Hit is not null;
        }

        // Asked before this frame's pointers were processed (a physics step): look at the touch itself.
        var input = world.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.FingerId == pointerId)
            {
                return RaycastNow(touch.Position) is not null;
            }
        }

        return false;
    }

    /// <summary>Whether a screen point lies on a graphic that takes the pointer.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Enabled && RaycastNow(screenPoint) is not null;

    /// <summary>The top-most graphic that takes the pointer at a screen point, using the last prepared canvases.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        for (var c = ordered.Count - 1; c >= 0; c--)
        {
            var elements = ordered[c].Elements;
            for (var i = elements.Count - 1; i >= 0; i--)
            {
                var element = elements[i];
                var graphic = element.Graphic;
                if (!element.BlocksPointer || !graphic.RaycastTarget || !graphic.IsActiveAndEnabled)
                {
                    continue;
                }

                if (element.Clipped && !element.Clip.Contains(screenPoint))
                {
                    continue;
                }

                if (graphic.HitTest(screenPoint))
                {
                    return graphic;
                }
            }
        }

        return null;
    }

    /// <summary>Orders the root canvases and collects their graphics; the drawer calls it before drawing.</summary>
    public void Prepare()
    {
        ordered.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsRootCanvas)
            {
                InsertOrdered(canvases[i]);
            }
        }

        for (var i = 0; i < ordered.Count; i++)
        {
            ordered[i].BuildElements();
        }
    }

    /// <summary>Whether the pointer with this id is pressed (a touch down, or the mouse's left button on the interface or not).</summary>
    public bool IsPointerPressed(int pointerId) => Find(pointerId) is { Pressed: true };

    internal void RegisterCanvas(Canvas canvas)
    {
        canvas.Sequence = nextCanvasSequence++;
        canvases.Add(canvas);
    }

    internal void UnregisterCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        ordered.Remove(canvas);
    }

    /// <summary>One frame of pointer and key events; the frame loop calls it before the per-frame callbacks.</summary>
    internal void Process()
    {
        if (Selected is { } selected && (selected.IsDestroyed || !selected.ActiveInHierarchy))
        {
            Selected = null;
        }

        if (!Enabled)
        {
            return;
        }

        Prepare();
        var input = world.Input;
        var frame = world.Time.FrameCount;
        ProcessMouseHover(input, frame);
        ProcessTouches(input, frame);

        // A pointer that moves or presses hides the keyboard focus again.
        var pointerUsed = input.TouchCount > 0 || (input.MousePresent && input.MouseDelta != Vector2.Zero);
        Focus.Process(input, pointerUsed);
    }

    /// <summary>Sends Submit to <paramref name="target"/>: a button clicks, a toggle flips, a dropdown opens.</summary>
    internal void Submit(SceneObject target) => ExecuteSelection<ISubmitHandler>(target, static (h, s) => h.OnSubmit(s));

    private void ProcessMouseHover(InputSystem input, long frame)
    {
        mouse.Frame = frame;
        if (!input.MousePresent)
        {
            mouse.Hit = null;
            UpdateEnter(mouse, null);
            return;
        }

        var position = input.MousePosition;
        mouse.Delta = position - mouse.Position;
        mouse.Position = position;
        mouse.Hit = Raycast(position);
        UpdateEnter(mouse, mouse.Hit?.SceneObject);
        if (input.ScrollDelta != 0 && mouse.Hit is not null)
        {
            var target = FindHandler<IScrollHandler>(mouse.Hit.SceneObject);
            if (target is not null)
            {
                Fill(mouse);
                eventData.ScrollDelta = input.ScrollDelta;
                Execute<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
                eventData.ScrollDelta = 0;
            }
        }
    }

    private void ProcessTouches(InputSystem input, long frame)
    {
        for (var i = 0; i < pointers.Length; i++)
        {
            pointers[i].Seen = false;
            pointers[i].ReleasedThisFrame = false;
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var state = Find(touch.FingerId) ?? Claim(touch.FingerId);
            state.Seen = true;
            state.Frame = frame;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (state.Pressed)
                    {
                        Release(state, cancelled: true);
                    }

                    Press(state, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!state.Pressed)
                    {
                        Press(state, touch.Position);
                    }
                    else
                    {
                        Move(state, touch.Position);
                    }

                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (state.Pressed)
                    {
                        Move(state, touch.Position);
                        Release(state, cancelled: touch.Phase == TouchPhase.Canceled);
                    }

                    break;
            }
        }

        // A finger that vanished without ending (focus lost, device reset) is let go without a click.
        for (var i = 0; i < pointers.Length; i++)
        {
            var state = pointers[i];
            if (state.InUse && state.Pressed && !state.Seen)
            {
                state.Frame = frame;
                Release(state, cancelled: true);
            }
        }
    }

    private void Press(PointerState state, Vector2 position)
    {
        state.Position = position;
        state.PressPosition = position;
        state.Delta = Vector2.Zero;
        state.Hit = Raycast(position);
        state.PressHit = state.Hit;
        var target = state.Hit?.SceneObject;
        UpdateEnter(state, target);
        state.Pressed = true;
        state.EligibleForClick = true;
        state.Dragging = false;
        state.UseDragThreshold = true;

        // Pressing elsewhere takes the focus away, pressing a control gives it the focus.
        SetSelected(FindHandler<ISelectHandler>(target));

        var press = FindHandler<IPointerDownHandler>(target);
        state.Press = press;
        state.Click = FindHandler<IPointerClickHandler>(target);
        state.Drag = FindHandler<IDragHandler>(target);
        if (press is not null)
        {
            Fill(state);
            Execute<IPointerDownHandler>(press, static (h, d) => h.OnPointerDown(d));
        }
        else
        {
            state.Press = state.Click;
        }

        if (state.Drag is not null)
        {
            Fill(state);
            eventData.UseDragThreshold = true;
            Execute<IInitializePotentialDragHandler>(state.Drag, static (h, d) => h.OnInitializePotentialDrag(d));
            state.UseDragThreshold = eventData.UseDragThreshold;
        }
    }

    private void Move(PointerState state, Vector2 position)
    {
        var delta = position - state.Position;
        state.Delta = delta;
        state.Position = position;
        state.Hit = Raycast(position);
        UpdateEnter(state, state.Hit?.SceneObject);
        if (!state.Pressed || state.Drag is null || delta == Vector2.Zero)
        {
            return;
        }

        if (!state.Dragging)
        {
            var travelled = Vector2.Distance(position, state.PressPosition);
            if (state.UseDragThreshold && travelled < DragThreshold)
            {
                return;
            }

            state.Dragging = true;
            Fill(state);
            Execute<IBeginDragHandler>(state.Drag, static (h, d) => h.OnBeginDrag(d));
            if (state.Press is not null && state.Press != state.Drag)
            {
                // The drag belongs to something else (a scroll view under a button): the press ends unclicked.
                Fill(state);
                Execute<IPointerUpHandler>(state.Press, static (h, d) => h.OnPointerUp(d));
                state.Press = null;
                state.EligibleForClick = false;
            }
        }

        if (state.Drag is not null)
        {
            Fill(state);
            Execute<IDragHandler>(state.Drag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(PointerState state, bool cancelled)
    {
        var target = state.Hit?.SceneObject;
        if (state.Press is not null)
        {
            Fill(state);
            eventData.Cancelled = cancelled;
            Execute<IPointerUpHandler>(state.Press, static (h, d) => h.OnPointerUp(d));
            eventData.Cancelled = false;
        }

        if (!cancelled && state.EligibleForClick && state.Click is not null && FindHandler<IPointerClickHandler>(target) == state.Click)
        {
            var now = world.Time.UnscaledTime;
            state.ClickCount = now - state.LastClickTime <= MultiClickSeconds ? state.ClickCount + 1 : 1;
            state.LastClickTime = now;
            Fill(state);
            Execute<IPointerClickHandler>(state.Click, static (h, d) => h.OnPointerClick(d));
        }

        if (state.Dragging && state.Drag is not null)
        {
            Fill(state);
            Execute<IEndDragHandler>(state.Drag, static (h, d) => h.OnEndDrag(d));
        }

        state.Pressed = false;
        state.Dragging = false;
        state.EligibleForClick = false;
        state.Press = null;
        state.Click = null;
        state.Drag = null;
        state.ReleasedThisFrame = true;

        // A lifted finger is over nothing any more; the hovering mouse keeps its own enter state.
        UpdateEnter(state, null);
    }

    private void UpdateEnter(PointerState state, SceneObject? target)
    {
        var previous = state.Enter;
        if (previous == target)
        {
            return;
        }

        var common = CommonAncestor(previous, target);
        state.Enter = target;
        Fill(state);
        for (var t = previous; t is not null && t != common; t = t.Transform.Parent?.SceneObject)
        {
            Execute<IPointerExitHandler>(t, static (h, d) => h.OnPointerExit(d));
        }

        for (var t = target; t is not null && t != common; t = t.Transform.Parent?.SceneObject)
        {
            Execute<IPointerEnterHandler>(t, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with an active handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var sceneObject = start; sceneObject is not null; sceneObject = sceneObject.Transform.Parent?.SceneObject)
        {
            if (sceneObject.IsDestroyed || !sceneObject.ActiveInHierarchy)
            {
                continue;
            }

            for (var i = 0; i < sceneObject.ComponentCount; i++)
            {
                if (sceneObject.GetComponentAt(i) is T && sceneObject.GetComponentAt(i).IsActiveAndEnabled)
                {
                    return sceneObject;
                }
            }
        }

        return null;
    }

    private void Fill(PointerState state)
    {
        eventData.PointerId = state.Id;
        eventData.Position = state.Position;
        eventData.Delta = state.Delta;
        eventData.PressPosition = state.PressPosition;
        eventData.Dragging = state.Dragging;
        eventData.EligibleForClick = state.EligibleForClick;
        eventData.ClickCount = state.ClickCount;
        eventData.UseDragThreshold = state.UseDragThreshold;
        eventData.Hit = state.Hit;
        eventData.PressHit = state.PressHit;
        eventData.PointerEnter = state.Enter;
        eventData.PointerPress = state.Press;
        eventData.PointerDrag = state.Drag;
        eventData.ScrollDelta = 0;
    }

    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var component = target.GetComponentAt(i);
            if (component is T handler && component.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, eventData);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"{component} failed handling {typeof(T).Name}");
                }
            }
        }
    }

    private void ExecuteSelection<T>(SceneObject target, Action<T, UiEventSystem> call) where T : class
    {
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var component = target.GetComponentAt(i);
            if (component is T handler && !component.IsDestroyed)
            {
                try
                {
                    call(handler, this);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"{component} failed handling {typeof(T).Name}");
                }
            }
        }
    }

    private UiGraphic? RaycastNow(Vector2 screenPoint)
    {
        Prepare();
        return Raycast(screenPoint);
    }

    private PointerState? Find(int id)
    {
        if (id == MousePointerId)
        {
            return mouse;
        }

        for (var i = 0; i < pointers.Length; i++)
        {
            if (pointers[i].InUse && pointers[i].Id == id)
            {
                return pointers[i];
            }
        }

        return null;
    }

    private PointerState Claim(int id)
    {
        PointerState? oldest = null;
        for (var i = 0; i < pointers.Length; i++)
        {
            var state = pointers[i];
            if (!state.InUse)
            {
                state.Reset(id);
                return state;
            }

            if (!state.Pressed && (oldest is null || state.Frame < oldest.Frame))
            {
                oldest = state;
            }
        }

        // Every slot is taken: reuse the longest idle one (more fingers than slots get the last).
        oldest ??= pointers[^1];
        oldest.Reset(id);
        return oldest;
    }

    private void InsertOrdered(Canvas canvas)
    {
        var index = ordered.Count;
        while (index > 0 && Compare(ordered[index - 1], canvas) > 0)
        {
            index--;
        }

        ordered.Insert(index, canvas);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a.SortOrder.CompareTo(b.SortOrder);
        return order != 0 ? order : a.Sequence.CompareTo(b.Sequence);
    }
}
