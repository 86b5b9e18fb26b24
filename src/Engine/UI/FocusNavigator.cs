using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// Menus without a pointer. Once a frame, after the pointer events, it finds the top-most open
/// <see cref="FocusScope"/> (the screen or popup drawn last) and keeps the focus on one of its controls:
/// those a click at their centre would reach, so covered and hidden ones are skipped. Arrows (or the
/// pad's d-pad and left stick) move to the nearest control in that direction, Tab and Shift+Tab go
/// through them in reading order, Enter, Space or the pad's south button presses the focused one as a
/// click does, and Escape or the pad's east button runs the scope's back action. A scope that opens over another takes the focus and gives it back when it
/// closes. The focus is drawn only after a key or pad button was used, and hides again when the pointer
/// moves, so mouse players see nothing new; the first key press only shows it. While the game itself reads
/// the keys (<see cref="Suspended"/>) only modal scopes take them. Allocates nothing per frame.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Seconds a held direction waits before it repeats.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between repeats of a held direction.</summary>
    public const float RepeatInterval = 0.12f;

    /// <summary>How far the left stick must lean (0 to 1) to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Share of a slider's range one step left or right moves it (whole-number sliders move by one).</summary>
    public const float SliderStep = 0.1f;

    // A control off to the side counts this many times its sideways distance, so the one straight ahead wins.
    private const float SidewaysWeight = 2f;
    private const int InitialCapacity = 32;

    private readonly UiEventSystem system;
    private readonly List<FocusScope> scopes = new(16);
    private Selectable[] candidates = new Selectable[InitialCapacity];
    private RectF[] areas = new RectF[InitialCapacity];
    private int candidateCount;
    private MenuDirection heldDirection;
    private float heldFor;
    private float nextRepeat;
    private long backFrame = -1;
    private FocusScope? leftScope;
    private bool focusReachable;
    private Selectable? leftFocus;

    internal FocusNavigator(UiEventSystem system)
    {
        this.system = system;
    }

    /// <summary>The open scope drawn on top, whose controls take the focus; null when none is open.</summary>
    public FocusScope? TopScope { get; private set; }

    /// <summary>The control with the focus, shown or not.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The keyboard or pad was used since the pointer last moved: the focus is drawn.</summary>
    public bool Visible { get; private set; }

    /// <summary>
    /// True while the game itself reads the keys (a run being played: Space throws, the arrows aim): only
    /// <see cref="FocusScope.Modal"/> scopes take keys then; otherwise nothing is focused and the back
    /// action is left to the game.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>While it answers true something else awaits the keys (a control waiting for its new key): the menus act on none.</summary>
    public Func<bool>? Held { get; set; }

    /// <summary>Whether the focus is to be drawn this frame.</summary>
    public bool ShowsFocus => Visible && focusReachable && Focused is not null && TopScope is not null;

    /// <summary>The focused control's area on screen, in pixels.</summary>
    public RectF FocusArea => Focused is null ? RectF.Empty : AreaOf(Focused);

    /// <summary>The shape of the focused control's own image, which the drawn focus follows.</summary>
    public Sprite? FocusSprite => Focused?.SceneObject.GetComponent<UiImage>()?.Sprite;

    /// <summary>This frame's menu actions, as read from the devices.</summary>
    public MenuActions Actions { get; private set; }

    /// <summary>Whether a back action (Escape, the pad's east button) was used by a screen this frame.</summary>
    public bool HandledBack => backFrame == system.World.Time.FrameCount;

    /// <summary>The bright middle of the drawn focus.</summary>
    public Color RingColor { get; set; } = new(1f, 1f, 1f);

    /// <summary>The dark border on both sides of the ring, so it reads on light and dark backgrounds alike.</summary>
    public Color EdgeColor { get; set; } = new(0.06f, 0.09f, 0.2f);

    /// <summary>Pixels of the bright ring at <see cref="RingReferenceScale"/>.</summary>
    public float RingWidth { get; set; } = 4f;

    /// <summary>Pixels of each dark border at <see cref="RingReferenceScale"/>.</summary>
    public float EdgeWidth { get; set; } = 2f;

    /// <summary>Pixels between the control and the ring at <see cref="RingReferenceScale"/>.</summary>
    public float RingGap { get; set; } = 3f;

    /// <summary>The canvas scale the ring's sizes are given for (a portrait window 540 wide on a 1080 reference); larger windows draw it thicker, never thinner.</summary>
    public const float RingReferenceScale = 0.5f;

    /// <summary>How much the ring's sizes grow on the focused control's canvas.</summary>
    public float RingScale => Math.Max(1f, (Focused?.SceneObject.GetComponent<UiRect>()?.Canvas?.Scale ?? RingReferenceScale) / RingReferenceScale);

    /// <summary>
    /// Moves the focus to <paramref name="control"/> and shows it, as after a key (Enter in a text field
    /// going on to the next one); false when it is not a control of the top scope that can be reached.
    /// </summary>
    public bool Focus(Selectable control)
    {
        if (TopScope is null || !IsCandidate(control))
        {
            return false;
        }

        Visible = true;
        focusReachable = true;
        SetFocused(control);
        system.SetSelected(control.SceneObject);
        return true;
    }

    internal void Register(FocusScope scope)
    {
        if (!scopes.Contains(scope))
        {
            scopes.Add(scope);
        }
    }

    internal void Unregister(FocusScope scope)
    {
        scopes.Remove(scope);
        if (TopScope == scope)
        {
            TopScope = null;
            SetFocused(null);
        }
    }

    /// <summary>One frame of menu navigation; the event system calls it after the pointer events.</summary>
    internal void Process(InputSystem input, bool pointerUsed)
    {
        var actions = ReadActions(input, system.World.Time.UnscaledDeltaTime);
        Actions = actions;
        if (pointerUsed)
        {
            Visible = false;
        }

        // Keys used in a run (aiming, pausing) count too: the pause screen then comes up showing its focus.
        var wasVisible = Visible;
        Visible |= actions.Any;
        var top = FindTop();
        if (top != TopScope)
        {
            LeaveTop(top);
        }

        if (TopScope is null)
        {
            return;
        }

        // A control the pointer pressed keeps the focus, so the keys go on from there.
        if (pointerUsed && system.Selected?.GetComponent<Selectable>() is { } pressed && pressed != Focused && IsCandidate(pressed))
        {
            Focused = pressed;
        }

        // A control covered for a moment (by a screen still fading in over it) keeps the focus, undrawn;
        // one that went away or stopped taking input hands it to the first control there is.
        if (Focused is null || Focused.IsDestroyed || !Focused.IsInteractable() || !Focused.Transform.IsChildOf(TopScope.Transform))
        {
            SetFocused(FirstCandidate());
        }

        focusReachable = Focused is not null && IsReachable(Focused, out _);

        if (Held is { } held && held())
        {
            return;
        }

        // A text field being edited keeps its own keys: the caret, Enter to submit, Escape to undo.
        if (Focused is InputField { IsFocused: true })
        {
            actions.Submit = false;
            actions.Back = false;
            if (actions.Direction is MenuDirection.Left or MenuDirection.Right)
            {
                actions.Direction = MenuDirection.None;
            }
        }

        if (actions.Back)
        {
            if (Focused is Dropdown { IsExpanded: true } dropdown)
            {
                dropdown.Hide();
                backFrame = system.World.Time.FrameCount;
            }
            else if (TopScope.GoBack())
            {
                backFrame = system.World.Time.FrameCount;
            }

            return;
        }

        if (!actions.Any || Focused is null)
        {
            return;
        }

        if (!wasVisible)
        {
            // The first key only shows where the focus is; nothing is pressed or moved unseen.
            system.SetSelected(Focused.SceneObject);
            return;
        }

        if (actions.Submit)
        {
            Press(Focused);
        }
        else if (actions.Next || actions.Previous)
        {
            StepReadingOrder(actions.Next ? 1 : -1);
        }
        else if (actions.Direction != MenuDirection.None && !StepSlider(Focused, actions.Direction))
        {
            Move(actions.Direction);
        }
    }

    private MenuActions ReadActions(InputSystem input, float delta)
    {
        var actions = default(MenuActions);
        if (input.GetKeyDown(KeyCode.Tab))
        {
            var shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            actions.Next = !shift;
            actions.Previous = shift;
        }

        actions.Submit = input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space) || input.GetGamepadButtonDown(GamepadButton.South);
        actions.Back = input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.East);
        actions.Direction = Repeat(PressedDirection(input), HeldDirection(input), delta);
        return actions;
    }

    private static MenuDirection PressedDirection(InputSystem input)
    {
        if (input.GetKeyDown(KeyCode.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp))
        {
            return MenuDirection.Up;
        }

        if (input.GetKeyDown(KeyCode.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown))
        {
            return MenuDirection.Down;
        }

        if (input.GetKeyDown(KeyCode.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft))
        {
            return MenuDirection.Left;
        }

        return input.GetKeyDown(KeyCode.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight) ? MenuDirection.Right : MenuDirection.None;
    }

    private static MenuDirection HeldDirection(InputSystem input)
    {
        if (input.GetKey(KeyCode.Up) || input.GetGamepadButton(GamepadButton.DPadUp))
        {
            return MenuDirection.Up;
        }

        if (input.GetKey(KeyCode.Down) || input.GetGamepadButton(GamepadButton.DPadDown))
        {
            return MenuDirection.Down;
        }

        if (input.GetKey(KeyCode.Left) || input.GetGamepadButton(GamepadButton.DPadLeft))
        {
            return MenuDirection.Left;
        }

        if (input.GetKey(KeyCode.Right) || input.GetGamepadButton(GamepadButton.DPadRight))
        {
            return MenuDirection.Right;
        }

        // The left stick leaned past the threshold, along its stronger axis (up is positive).
        var stick = input.GetGamepadStick(GamepadStick.Left);
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickThreshold)
        {
            return MenuDirection.None;
        }

        if (MathF.Abs(stick.X) > MathF.Abs(stick.Y))
        {
            return stick.X > 0 ? MenuDirection.Right : MenuDirection.Left;
        }

        return stick.Y > 0 ? MenuDirection.Up : MenuDirection.Down;
    }

    /// <summary>A direction counts on the frame it is pressed, then again after a delay and at intervals while held.</summary>
    private MenuDirection Repeat(MenuDirection pressed, MenuDirection held, float delta)
    {
        if (pressed != MenuDirection.None)
        {
            heldDirection = pressed;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            return pressed;
        }

        if (held == MenuDirection.None || held != heldDirection)
        {
            heldDirection = held;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            return held;
        }

        heldFor += delta;
        if (heldFor < nextRepeat)
        {
            return MenuDirection.None;
        }

        nextRepeat += RepeatInterval;
        return held;
    }

    private void LeaveTop(FocusScope? next)
    {
        // A screen that another opens over (the menu under the shop, a screen under a popup) keeps its
        // focus for when that one closes; one that closes, going back to what lies below, keeps nothing.
        // Frames with no scope open between the two (one hides as the other fades in) count as nothing.
        var previous = TopScope ?? leftScope;
        var focus = TopScope is null ? leftFocus : Focused;
        if (next is null)
        {
            leftScope = previous;
            leftFocus = focus;
        }
        else
        {
            if (previous is not null && focus is not null && previous != next && IsAbove(next, previous))
            {
                previous.Remembered = focus;
            }

            leftScope = null;
            leftFocus = null;
        }

        TopScope = next;
        SetFocused(null);
    }

    private FocusScope? FindTop()
    {
        FocusScope? top = null;
        var topCanvas = -1;
        for (var i = 0; i < scopes.Count; i++)
        {
            var scope = scopes[i];
            if (!scope.IsOpen || (Suspended && !scope.Modal))
            {
                continue;
            }

            var canvas = CanvasIndex(scope.SceneObject);
            if (canvas < 0)
            {
                continue;
            }

            if (top is null || canvas > topCanvas || (canvas == topCanvas && CompareHierarchy(scope.Transform, top.Transform) > 0))
            {
                top = scope;
                topCanvas = canvas;
            }
        }

        return top;
    }

    /// <summary>Whether <paramref name="a"/> is drawn over <paramref name="b"/>; a scope on no canvas (closed, unloaded) lies below all.</summary>
    private bool IsAbove(FocusScope a, FocusScope b)
    {
        var canvasA = CanvasIndex(a.SceneObject);
        var canvasB = CanvasIndex(b.SceneObject);
        return canvasA != canvasB ? canvasA > canvasB : CompareHierarchy(a.Transform, b.Transform) > 0;
    }

    /// <summary>Where the canvas holding <paramref name="sceneObject"/> is drawn among the root canvases; -1 when on none.</summary>
    private int CanvasIndex(SceneObject sceneObject)
    {
        Canvas? root = null;
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } canvas)
            {
                root = canvas;
            }
        }

        if (root is null)
        {
            return -1;
        }

        var ordered = system.Canvases;
        for (var i = 0; i < ordered.Count; i++)
        {
            if (ordered[i] == root)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Drawing order inside one canvas: depth first, so a later sibling and a child are drawn after.</summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b)
        {
            return 0;
        }

        var x = a;
        var y = b;
        var depthX = Depth(x);
        var depthY = Depth(y);
        for (; depthX > depthY; depthX--)
        {
            x = x.Parent!;
        }

        for (; depthY > depthX; depthY--)
        {
            y = y.Parent!;
        }

        if (x == y)
        {
            // One holds the other: the one inside is drawn later.
            return x == a ? -1 : 1;
        }

        while (x.Parent != y.Parent && x.Parent is not null && y.Parent is not null)
        {
            x = x.Parent;
            y = y.Parent;
        }

        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    private void SetFocused(Selectable? control)
    {
        if (Focused == control)
        {
            return;
        }

        var previous = Focused;
        Focused = control;
        if (!Visible)
        {
            return;
        }

        if (control is not null)
        {
            system.SetSelected(control.SceneObject);
        }
        else if (previous is not null && system.Selected == previous.SceneObject)
        {
            system.SetSelected(null);
        }
    }

    private void Press(Selectable control)
    {
        if (control is InputField field)
        {
            // A field that ended its editing (Enter, Escape) starts again.
            if (!field.IsFocused)
            {
                system.SetSelected(null);
                system.SetSelected(field.SceneObject);
            }

            return;
        }

        system.Submit(control.SceneObject);
    }

    private static bool StepSlider(Selectable control, MenuDirection direction)
    {
        if (control is not Slider slider || direction is MenuDirection.Up or MenuDirection.Down
            || slider.Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom)
        {
            return false;
        }

        var sign = direction == MenuDirection.Right ? 1f : -1f;
        if (slider.Direction == SliderDirection.RightToLeft)
        {
            sign = -sign;
        }

        var step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) * SliderStep;
        slider.Value += sign * step;
        return true;
    }

    private void Move(MenuDirection direction)
    {
        Gather();
        var from = AreaOf(Focused!).Center;
        var axis = direction switch
        {
            MenuDirection.Up => new Vector2(0, -1),
            MenuDirection.Down => new Vector2(0, 1),
            MenuDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };

        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidateCount; i++)
        {
            if (candidates[i] == Focused)
            {
                continue;
            }

            var offset = areas[i].Center - from;
            var along = Vector2.Dot(offset, axis);
            if (along < 1f)
            {
                continue;
            }

            var sideways = MathF.Abs(offset.X * axis.Y - offset.Y * axis.X);
            var score = along + sideways * SidewaysWeight;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidates[i];
            }
        }

        if (best is not null)
        {
            SetFocused(best);
        }
    }

    private void StepReadingOrder(int step)
    {
        Gather();
        if (candidateCount == 0)
        {
            return;
        }

        var index = -1;
        for (var i = 0; i < candidateCount; i++)
        {
            if (candidates[i] == Focused)
            {
                index = i;
                break;
            }
        }

        // Tab goes round: after the last control comes the first.
        index = index < 0 ? 0 : (index + step + candidateCount) % candidateCount;
        SetFocused(candidates[index]);
    }

    private Selectable? FirstCandidate()
    {
        Gather();
        if (candidateCount == 0 || TopScope is null)
        {
            return null;
        }

        var remembered = TopScope.Remembered;
        TopScope.Remembered = null;
        if (Contains(remembered))
        {
            return remembered;
        }

        return Contains(TopScope.FirstSelected) ? TopScope.FirstSelected : candidates[0];
    }

    private bool Contains(Selectable? control)
    {
        if (control is null)
        {
            return false;
        }

        for (var i = 0; i < candidateCount; i++)
        {
            if (candidates[i] == control)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The controls of the top scope that can be reached, in reading order (top to bottom, then left to right).</summary>
    private void Gather()
    {
        candidateCount = 0;
        if (TopScope is not null)
        {
            Collect(TopScope.SceneObject);
        }

        for (var i = 1; i < candidateCount; i++)
        {
            var control = candidates[i];
            var area = areas[i];
            var j = i - 1;
            while (j >= 0 && ReadsAfter(areas[j], area))
            {
                candidates[j + 1] = candidates[j];
                areas[j + 1] = areas[j];
                j--;
            }

            candidates[j + 1] = control;
            areas[j + 1] = area;
        }
    }

    /// <summary>Whether <paramref name="a"/> comes after <paramref name="b"/> when reading: a lower row, or the same row further right.</summary>
    private static bool ReadsAfter(RectF a, RectF b)
    {
        var rowTolerance = Math.Min(a.Height, b.Height) * 0.5f;
        var rise = a.Center.Y - b.Center.Y;
        if (MathF.Abs(rise) > rowTolerance)
        {
            return rise > 0;
        }

        return a.Center.X > b.Center.X;
    }

    private void Collect(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < sceneObject.ComponentCount; i++)
        {
            if (sceneObject.GetComponentAt(i) is Selectable control && IsReachable(control, out var area))
            {
                Add(control, area);
                break;
            }
        }

        var transform = sceneObject.Transform;
        for (var c = 0; c < transform.ChildCount; c++)
        {
            Collect(transform.GetChild(c).SceneObject);
        }
    }

    private void Add(Selectable control, RectF area)
    {
        if (candidateCount == candidates.Length)
        {
            Array.Resize(ref candidates, candidateCount * 2);
            Array.Resize(ref areas, candidateCount * 2);
        }

        candidates[candidateCount] = control;
        areas[candidateCount] = area;
        candidateCount++;
    }

    private bool IsCandidate(Selectable control) =>
        TopScope is not null && control.Transform.IsChildOf(TopScope.Transform) && IsReachable(control, out _);

    /// <summary>Takes input and a click at its centre would reach it: shown, and not covered by anything that catches the pointer.</summary>
    private bool IsReachable(Selectable control, out RectF area)
    {
        area = RectF.Empty;
        if (control.IsDestroyed || !control.IsInteractable())
        {
            return false;
        }

        area = AreaOf(control);
        if (area.Width <= 0 || area.Height <= 0)
        {
            return false;
        }

        var hit = system.Raycast(area.Center);
        return hit is not null && hit.Transform.IsChildOf(control.Transform);
    }

    private static RectF AreaOf(Selectable control) =>
        control.SceneObject.GetComponent<UiRect>()?.ScreenRect ?? control.TargetGraphic?.Rect.ScreenRect ?? RectF.Empty;
}
