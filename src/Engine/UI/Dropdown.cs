/*
 * A click or Submit toggles between Show, which builds a full-canvas blocker and a list of item
 * buttons under the canvas object, and Hide, which destroys both. An item's button calls Choose,
 * which closes the list and assigns Value; the blocker's button only closes it. Assignments to
 * Value and SetValueWithoutNotify meet in Set, which clamps the index, refreshes the caption and
 * notifies listeners only on a real change. The items are built from the options and style
 * properties as they stand when Show runs.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A control showing one of its options. Clicking it opens a list of every option above everything
/// else on its canvas (below the control, or above it when there is no room); choosing an option sets
/// <see cref="Value"/>, clicking anywhere else or Cancel closes the list. A list taller than
/// <see cref="MaxListHeight"/> scrolls.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public const float DefaultItemHeight = 96f;
    public const float DefaultMaxListHeight = 600f;
    public const float ItemTextPadding = 24f;

    /// <summary>
    /// Show creates both objects and Hide clears both fields, so a non-null list is what marks the
    /// dropdown as open.
    /// </summary>
    private readonly List<DropdownOption> options = [];
    private int value;
    private SceneObject? blocker;
    private SceneObject? list;

    public IReadOnlyList<DropdownOption> Options => options;

    /// <summary>Called with the chosen index whenever it changes (not for <see cref="SetValueWithoutNotify"/>).</summary>
    public CallbackList<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public UiText? CaptionText { get; set; }

    /// <summary>Shows the chosen option's picture.</summary>
    public UiImage? CaptionImage { get; set; }

    /// <summary>
    /// Read while the list is being built, like the sizes and colours below; a change made while it
    /// is open shows at the next opening.
    /// </summary>
    public float ItemHeight { get; set; } = DefaultItemHeight;

    public float MaxListHeight { get; set; } = DefaultMaxListHeight;

    public float ItemFontSize { get; set; } = UiText.DefaultFontSize;

    public Color ListColor { get; set; } = new(0.97f, 0.97f, 0.97f);

    public Color ItemColor { get; set; } = new(1f, 1f, 1f);

    public Color ChosenItemColor { get; set; } = new(0.85f, 0.91f, 1f);

    public Color ItemTextColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    public bool IsExpanded => list is not null;

    /// <summary>The chosen option's index, kept within the options (0 with none).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The object of the open list, or null while closed.</summary>
    public SceneObject? ListObject => list;

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>
    /// The index stays put, so filling an empty dropdown makes option 0 the chosen one and puts it
    /// in the caption without calling OnValueChanged.
    /// </summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var text in texts)
        {
            options.Add(new DropdownOption(text));
        }

        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> added)
    {
        options.AddRange(added);
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index directly rather than through Set, so listeners are not told.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        // The index can only miss the options when there are none; the caption then becomes empty
        // text and its image is disabled.
        var chosen = value < options.Count ? options[value] : null;
        if (CaptionText is not null)
        {
            CaptionText.Text = chosen?.Text ?? string.Empty;
        }

        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = chosen?.Image;
            CaptionImage.Enabled = chosen?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Toggle();
        }
    }

    public void OnSubmit(UiEventSystem eventSystem)
    {
        if (IsInteractable())
        {
            Toggle();
        }
    }

    public void OnCancel(UiEventSystem eventSystem) => Hide();

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable())
        {
            return;
        }

        // The list hangs from the canvas object, so without a canvas there is nowhere to open it.
        var canvas = UiRect.Of(SceneObject).Canvas;
        if (canvas is null)
        {
            return;
        }

        var root = canvas.SceneObject;
        // The blocker must be created before the list: later siblings are hit first, so the list's
        // items get the pointer and the blocker catches the clicks that miss them.
        blocker = World.CreateObject("Dropdown Blocker", root);
        UiRect.Of(blocker).Stretch();
        blocker.AddComponent<UiImage>().Color = Color.Clear;
        var blockerButton = blocker.AddComponent<Button>();
        blockerButton.Colors = blockerButton.Colors with { FadeDuration = 0 };
        blockerButton.OnClick.AddListener(Hide);

        list = World.CreateObject("Dropdown List", root);
        var listRect = UiRect.Of(list);
        var own = UiRect.Of(SceneObject).CanvasRect;
        var contentHeight = options.Count * ItemHeight;
        var height = Math.Min(contentHeight, MaxListHeight);
        listRect.AnchorMin = Vector2.Zero;
        listRect.AnchorMax = Vector2.Zero;
        listRect.SizeDelta = new Vector2(own.Width, height);
        // Y is the control's bottom edge and canvas y grows upwards. Three items of 96 need 288:
        // with the bottom edge at 500, 212 remains and the list hangs below; with it at 200, the
        // result is -88 and the list stands on the control's top edge instead.
        var below = own.Y - height >= 0;
        listRect.Pivot = below ? new Vector2(0, 1) : Vector2.Zero;
        listRect.AnchoredPosition = below ? new Vector2(own.X, own.Y) : new Vector2(own.X, own.YMax);
        list.AddComponent<UiImage>().Color = ListColor;

        var itemsParent = list;
        // Only an overflowing list gets a mask and scrolling content; otherwise the items sit
        // directly in the list.
        if (contentHeight > height)
        {
            list.AddComponent<RectMask>();
            var content = World.CreateObject("Content", list);
            var contentRect = UiRect.Of(content);
            contentRect.AnchorMin = new Vector2(0, 1);
            contentRect.AnchorMax = Vector2.One;
            contentRect.Pivot = new Vector2(0.5f, 1);
            contentRect.SizeDelta = new Vector2(0, contentHeight);
            var scroll = list.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            scroll.Content = contentRect;
            itemsParent = content;
            // Scrolls so the chosen item starts near the middle; position 1 is the top. With 20
            // items of 96 in 600, 6.25 are visible and 13.75 hidden, so index 10 gives 1 - 7.375 /
            // 13.75, about 0.46. The minimum of 1 keeps the divisor from getting tiny when less
            // than one item overflows.
            var visible = height / ItemHeight;
            var hidden = Math.Max(1f, options.Count - visible);
            scroll.VerticalNormalizedPosition = 1f - Math.Clamp((value - visible * 0.5f + 0.5f) / hidden, 0f, 1f);
        }

        for (var i = 0; i < options.Count; i++)
        {
            AddItem(itemsParent, i);
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (list is not null)
        {
            World.Destroy(list);
            list = null;
        }

        if (blocker is not null)
        {
            World.Destroy(blocker);
            blocker = null;
        }
    }

    /// <summary>
    /// The list is not a child of this control, so it would stay on screen if it were not closed
    /// here.
    /// </summary>
    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private void Toggle()
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>
    /// Items stretch to the parent's width and stack down from its top edge: index 2 at height 96
    /// sits at -192. The click callback captures this call's own index parameter, so each button
    /// keeps its own number.
    /// </summary>
    private void AddItem(SceneObject parent, int index)
    {
        var item = World.CreateObject("Item " + index, parent);
        var rect = UiRect.Of(item);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -index * ItemHeight);
        rect.SizeDelta = new Vector2(0, ItemHeight);
        item.AddComponent<UiImage>().Color = index == value ? ChosenItemColor : ItemColor;
        var button = item.AddComponent<Button>();
        button.OnClick.AddListener(() => Choose(index));

        var label = World.CreateObject("Label", item);
        var labelRect = UiRect.Of(label);
        labelRect.Stretch();
        labelRect.OffsetMin = new Vector2(ItemTextPadding, 0);
        labelRect.OffsetMax = new Vector2(-ItemTextPadding, 0);
        var text = label.AddComponent<UiText>();
        text.Text = options[index].Text;
        text.FontSize = ItemFontSize;
        text.Color = ItemTextColor;
        text.Wrap = false;
        text.VerticalAlignment = Text.VerticalAlignment.Middle;
    }

    private void Choose(int index)
    {
        // Closing first means OnValueChanged listeners already see IsExpanded as false.
        Hide();
        Value = index;
    }

    private void Set(int index, bool notify)
    {
        var next = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        // The caption is still rewritten for an unchanged index, but no one is notified.
        if (next == value)
        {
            RefreshShownValue();
            return;
        }

        value = next;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
