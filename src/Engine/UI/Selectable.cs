using Engine.Rendering;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// Base of the controls: whether it takes input (itself and through its canvas groups), the state it
/// shows (normal, hover, pressed, selected, disabled) and the fading tint of its target graphic.
/// Fades run on unscaled time so menus work while the game is paused.
/// </summary>
public abstract class Selectable : Component, IFrameUpdate, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private int hoverCount;
    private bool pressed;
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeElapsed;
    private float fadeLength;
    private bool transitionStarted;
    private float flashRemaining;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                if (!value && SceneObject?.World?.UI.Selected == SceneObject)
                {
                    World.UI.SetSelected(null);
                }

                RefreshState(instant: false);
            }
        }
    }

    /// <summary>The graphic tinted by state; the first graphic on this object unless set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public ColorTints Colors { get; set; } = ColorTints.Default;

    public SelectionState CurrentState { get; private set; } = SelectionState.Normal;

    public bool IsHovered => hoverCount > 0;

    /// <summary>Held down by a pointer that went down on it.</summary>
    public bool IsPressed => pressed;

    public bool IsSelected => SceneObject?.World?.UI.Selected == SceneObject && SceneObject is not null;

    /// <summary>The tint the target graphic has now (mid-fade included).</summary>
    public Color CurrentTint => TargetGraphic?.Tint ?? fadeTo;

    /// <summary>Takes input: enabled, interactable and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>Gives this control the keyboard focus.</summary>
    public void Select()
    {
        if (IsInteractable())
        {
            World.UI.SetSelected(SceneObject);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        pressed = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hoverCount++;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hoverCount = Math.Max(0, hoverCount - 1);
        RefreshState(instant: false);
    }

    public virtual void OnSelect(UiEventSystem eventSystem) => RefreshState(instant: false);

    public virtual void OnDeselect(UiEventSystem eventSystem) => RefreshState(instant: false);

    void IFrameUpdate.OnFrame()
    {
        var delta = World.Time.UnscaledDeltaTime;
        if (flashRemaining > 0)
        {
            flashRemaining -= delta;
        }

        RefreshState(instant: false);
        AdvanceFade(delta);
        OnControlFrame();
    }

    /// <summary>Per-frame work of a derived control.</summary>
    protected virtual void OnControlFrame() { }

    /// <summary>Shows the pressed look briefly, as a key press on a selected control does.</summary>
    protected void FlashPressed()
    {
        flashRemaining = Math.Max(Colors.FadeDuration, 0.05f);
        RefreshState(instant: false);
    }

    protected internal override void OnCreate() => TargetGraphic ??= SceneObject.GetComponent<UiGraphic>();

    protected internal override void OnEnable() => RefreshState(instant: true);

    protected internal override void OnDisable()
    {
        hoverCount = 0;
        pressed = false;
        flashRemaining = 0;
        RefreshState(instant: true);
    }

    private SelectionState ComputeState()
    {
        if (!interactable || (SceneObject is not null && !CanvasGroup.AllowsInteraction(SceneObject)))
        {
            return SelectionState.Disabled;
        }

        if ((pressed && hoverCount > 0) || flashRemaining > 0)
        {
            return SelectionState.Pressed;
        }

        if (hoverCount > 0)
        {
            return SelectionState.Hover;
        }

        return IsSelected ? SelectionState.Selected : SelectionState.Normal;
    }

    private void RefreshState(bool instant)
    {
        var state = ComputeState();
        if (state == CurrentState && transitionStarted && !instant)
        {
            return;
        }

        CurrentState = state;
        transitionStarted = true;
        var target = Colors.For(state);
        fadeFrom = TargetGraphic?.Tint ?? target;
        fadeTo = target;
        fadeElapsed = 0;
        fadeLength = instant ? 0 : Colors.FadeDuration;
        if (fadeLength <= 0 && TargetGraphic is not null)
        {
            TargetGraphic.Tint = target;
        }
    }

    private void AdvanceFade(float delta)
    {
        if (TargetGraphic is null || fadeElapsed >= fadeLength)
        {
            return;
        }

        fadeElapsed += delta;
        TargetGraphic.Tint = fadeLength <= 0 ? fadeTo : Color.Lerp(fadeFrom, fadeTo, fadeElapsed / fadeLength);
    }
}
