using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A one-line text entry. Selecting it (a press, or code) starts editing: typed characters go in at the
/// caret if the content type accepts them and the length limit leaves room (typing or pasting past the
/// limit is refused), Backspace, Delete, Home, End and the arrows edit and move (with Shift they
/// select, as does dragging the pointer), Ctrl+A/C/X/V select all, copy, cut and paste, Enter submits
/// and Escape restores the text editing began with. Editing ends when the field loses the selection.
/// </summary>
public sealed class InputField : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    public const float DefaultCaretBlinkRate = 0.85f;
    public const float DefaultCaretWidth = 3f;

    private long focusedFrame = -1;
    private char[] buffer = new char[16];
    private int length;
    private string? text = string.Empty;
    private string originalText = string.Empty;
    private int caret;
    private int anchor;
    private double blinkStart;
    private UiText? textComponent;
    private int maxLength;
    private char maskCharacter;
    private char[] masked = [];

    /// <summary>Shows the text; made plain (no tags) and unwrapped.</summary>
    public UiText? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value is not null)
            {
                value.RichText = false;
                value.Wrap = false;
                ShowText();
            }
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public UiGraphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>Shown in place of each character (a password field); '\0' shows the text itself. A masked text is never copied out.</summary>
    public char MaskCharacter
    {
        get => maskCharacter;
        set
        {
            maskCharacter = value;
            ShowText();
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int MaxLength
    {
        get => maxLength;
        set
        {
            maxLength = Math.Max(0, value);
            if (maxLength > 0 && length > maxLength)
            {
                Replace(Text.AsSpan(0, maxLength), notify: true);
            }
        }
    }

    public bool ReadOnly { get; set; }

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = DefaultCaretBlinkRate;

    /// <summary>Caret width in layout units.</summary>
    public float CaretWidth { get; set; } = DefaultCaretWidth;

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public CallbackList<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when editing ends, by Enter, Escape or losing the selection.</summary>
    public CallbackList<string> OnEndEdit { get; } = new();

    /// <summary>Called with the text when Enter is pressed.</summary>
    public CallbackList<string> OnSubmit { get; } = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text ??= new string(buffer, 0, length);
        set => SetText(value, notify: true);
    }

    public ReadOnlySpan<char> TextSpan => buffer.AsSpan(0, length);

    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = anchor = Math.Clamp(value, 0, length);
            CaretMoved();
        }
    }

    public int SelectionStart => Math.Min(caret, anchor);

    public int SelectionEnd => Math.Max(caret, anchor);

    public bool HasSelection => caret != anchor;

    /// <summary>Whether the caret is in the visible half of its blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || HasSelection)
            {
                return false;
            }

            if (CaretBlinkRate <= 0)
            {
                return true;
            }

            var elapsed = World.Time.UnscaledTime - blinkStart;
            return elapsed * CaretBlinkRate % 1.0 < 0.5;
        }
    }

    /// <summary>Sets the text from code: characters the content type refuses are dropped and it is cut to the limit.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        anchor = 0;
        caret = length;
        CaretMoved();
    }

    /// <summary>Starts editing (gives the field the selection).</summary>
    public void ActivateInputField() => Select();

    /// <summary>Stops editing (takes the selection away).</summary>
    public void DeactivateInputField()
    {
        if (IsFocused && World.UI.Selected == SceneObject)
        {
            World.UI.SetSelected(null);
        }
        else
        {
            EndEdit();
        }
    }

    /// <summary>Inserts at the caret (replacing the selection) what the content type accepts and the limit has room for; returns whether anything went in.</summary>
    public bool Insert(ReadOnlySpan<char> incoming)
    {
        if (ReadOnly || incoming.IsEmpty)
        {
            return false;
        }

        var start = SelectionStart;
        var end = SelectionEnd;
        var room = maxLength > 0 ? maxLength - (length - (end - start)) : int.MaxValue;
        if (room <= 0)
        {
            return false;
        }

        // Build the candidate text: the text without the selection, then each accepted character at the caret.
        Span<char> scratch = length + incoming.Length <= 256 ? stackalloc char[length + incoming.Length] : new char[length + incoming.Length];
        buffer.AsSpan(0, start).CopyTo(scratch);
        var candidateLength = start;
        var tail = length - end;
        var accepted = 0;
        for (var i = 0; i < incoming.Length && accepted < room; i++)
        {
            // The filter sees the text as it would be: before, what went in so far, and the tail.
            buffer.AsSpan(end, tail).CopyTo(scratch[candidateLength..]);
            var c = InputCharacterFilter.Validate(ContentType, scratch[..(candidateLength + tail)], candidateLength, incoming[i]);
            if (c == '\0')
            {
                continue;
            }

            scratch[candidateLength++] = c;
            accepted++;
        }

        if (accepted == 0)
        {
            return false;
        }

        buffer.AsSpan(end, tail).CopyTo(scratch[candidateLength..]);
        var newCaret = candidateLength;
        Replace(scratch[..(candidateLength + tail)], notify: true);
        caret = anchor = newCaret;
        CaretMoved();
        return true;
    }

    /// <summary>Deletes the selection, or the character before the caret.</summary>
    public void Backspace()
    {
        if (ReadOnly)
        {
            return;
        }

        if (HasSelection)
        {
            DeleteSelection();
        }
        else if (caret > 0)
        {
            var from = caret - (caret >= 2 && char.IsSurrogatePair(buffer[caret - 2], buffer[caret - 1]) ? 2 : 1);
            DeleteRange(from, caret);
        }
    }

    /// <summary>Deletes the selection, or the character after the caret.</summary>
    public void DeleteForward()
    {
        if (ReadOnly)
        {
            return;
        }

        if (HasSelection)
        {
            DeleteSelection();
        }
        else if (caret < length)
        {
            var to = caret + (caret + 1 < length && char.IsSurrogatePair(buffer[caret], buffer[caret + 1]) ? 2 : 1);
            DeleteRange(caret, to);
        }
    }

    /// <summary>Where the caret is drawn, in screen pixels; false when the field has no text component.</summary>
    public bool TryGetCaretRect(out RectF rect)
    {
        rect = RectF.Empty;
        if (textComponent is null)
        {
            return false;
        }

        var layout = textComponent.Layout;
        var position = layout.CaretPosition(caret, textComponent.LayoutSettings);
        var top = textComponent.LayoutPointToScreen(new System.Numerics.Vector2(position.X, position.Baseline - layout.Ascender));
        var pixels = textComponent.Rect.PixelsPerUnit;
        rect = new RectF(top.X, top.Y, Math.Max(1f, CaretWidth * pixels.X), (layout.Ascender + layout.Descender) * pixels.Y);
        return true;
    }

    /// <summary>Writes the selection's rectangles (one per line) in screen pixels; returns how many.</summary>
    public int GetSelectionRects(Span<RectF> output)
    {
        if (textComponent is null || !HasSelection || output.IsEmpty)
        {
            return 0;
        }

        var layout = textComponent.Layout;
        var settings = textComponent.LayoutSettings;
        var pixels = textComponent.Rect.PixelsPerUnit;
        var start = layout.CaretPosition(SelectionStart, settings);
        var end = layout.CaretPosition(SelectionEnd, settings);
        var count = 0;
        var lines = layout.Lines;
        for (var line = start.Line; line <= end.Line && count < output.Length; line++)
        {
            var info = lines[line];
            var left = line == start.Line ? start.X : info.Left;
            var right = line == end.Line ? end.X : info.Left + info.Width;
            var top = textComponent.LayoutPointToScreen(new System.Numerics.Vector2(left, info.Baseline - layout.Ascender));
            output[count++] = new RectF(top.X, top.Y, (right - left) * pixels.X, (layout.Ascender + layout.Descender) * pixels.Y);
        }

        return count;
    }

    public override void OnSelect(UiEventSystem eventSystem)
    {
        base.OnSelect(eventSystem);
        if (!IsInteractable() || IsFocused)
        {
            return;
        }

        IsFocused = true;
        focusedFrame = World.Time.FrameCount;
        originalText = Text;
        caret = anchor = length;
        CaretMoved();
    }

    public override void OnDeselect(UiEventSystem eventSystem)
    {
        base.OnDeselect(eventSystem);
        EndEdit();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsFocused || textComponent is null)
        {
            return;
        }

        var index = CaretIndexAt(eventData.Position);
        caret = index;
        if (!Shift(World.Input))
        {
            anchor = index;
        }

        CaretMoved();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (IsFocused && textComponent is not null)
        {
            caret = CaretIndexAt(eventData.Position);
            CaretMoved();
        }
    }

    public void OnEndDrag(PointerEventData eventData) { }

    protected override void OnControlFrame()
    {
        // Keys of the frame the field was focused in belong to what focused it (Enter in the field before).
        if (IsFocused && focusedFrame != World.Time.FrameCount)
        {
            ProcessKeys(World.Input);
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = length == 0;
        }
    }

    protected internal override void OnDisable()
    {
        EndEdit();
        base.OnDisable();
    }

    private void ProcessKeys(InputSystem input)
    {
        var shift = Shift(input);
        var control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        if (control)
        {
            if (input.GetKeyDown(KeyCode.A))
            {
                SelectAll();
            }

            if (input.GetKeyDown(KeyCode.C) && HasSelection && maskCharacter == '\0')
            {
                World.UI.WriteClipboard(new string(buffer, SelectionStart, SelectionEnd - SelectionStart));
            }

            if (input.GetKeyDown(KeyCode.X) && HasSelection && !ReadOnly && maskCharacter == '\0')
            {
                World.UI.WriteClipboard(new string(buffer, SelectionStart, SelectionEnd - SelectionStart));
                DeleteSelection();
            }

            if (input.GetKeyDown(KeyCode.V))
            {
                Insert(World.UI.ReadClipboard() ?? string.Empty);
            }
        }
        else
        {
            var typed = input.TypedCharacters;
            for (var i = 0; i < typed.Count; i++)
            {
                Span<char> one = [typed[i]];
                Insert(one);
            }
        }

        if (input.GetKeyDown(KeyCode.Backspace))
        {
            Backspace();
        }

        if (input.GetKeyDown(KeyCode.Delete))
        {
            DeleteForward();
        }

        if (input.GetKeyDown(KeyCode.Left))
        {
            MoveCaret(!shift && HasSelection ? SelectionStart : caret - 1, shift);
        }

        if (input.GetKeyDown(KeyCode.Right))
        {
            MoveCaret(!shift && HasSelection ? SelectionEnd : caret + 1, shift);
        }

        if (input.GetKeyDown(KeyCode.Home))
        {
            MoveCaret(0, shift);
        }

        if (input.GetKeyDown(KeyCode.End))
        {
            MoveCaret(length, shift);
        }

        if (input.GetKeyDown(KeyCode.Enter))
        {
            OnSubmit.Invoke(Text);
            DeactivateInputField();
        }
        else if (input.GetKeyDown(KeyCode.Escape))
        {
            Replace(originalText, notify: true);
            DeactivateInputField();
        }
    }

    private static bool Shift(InputSystem input) => input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);

    private void MoveCaret(int position, bool extend)
    {
        caret = Math.Clamp(position, 0, length);
        if (!extend)
        {
            anchor = caret;
        }

        CaretMoved();
    }

    private void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        anchor = caret;
        OnEndEdit.Invoke(Text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        var limit = maxLength > 0 ? Math.Min(maxLength, value.Length) : value.Length;
        Span<char> filtered = value.Length <= 256 ? stackalloc char[value.Length] : new char[value.Length];
        var count = 0;
        for (var i = 0; i < value.Length && count < limit; i++)
        {
            var c = InputCharacterFilter.Validate(ContentType, filtered[..count], count, value[i]);
            if (c != '\0')
            {
                filtered[count++] = c;
            }
        }

        Replace(filtered[..count], notify);
        caret = Math.Min(caret, length);
        anchor = Math.Min(anchor, length);
        if (IsFocused)
        {
            caret = anchor = length;
        }

        CaretMoved();
    }

    private void DeleteSelection() => DeleteRange(SelectionStart, SelectionEnd);

    private void DeleteRange(int from, int to)
    {
        Span<char> scratch = length <= 256 ? stackalloc char[length] : new char[length];
        buffer.AsSpan(0, from).CopyTo(scratch);
        buffer.AsSpan(to, length - to).CopyTo(scratch[from..]);
        Replace(scratch[..(length - (to - from))], notify: true);
        caret = anchor = from;
        CaretMoved();
    }

    private void Replace(ReadOnlySpan<char> value, bool notify)
    {
        if (value.SequenceEqual(buffer.AsSpan(0, length)))
        {
            return;
        }

        if (buffer.Length < value.Length)
        {
            Array.Resize(ref buffer, Math.Max(value.Length, buffer.Length * 2));
        }

        value.CopyTo(buffer);
        length = value.Length;
        text = null;
        ShowText();
        if (Placeholder is not null)
        {
            Placeholder.Enabled = length == 0;
        }

        if (notify)
        {
            OnValueChanged.Invoke(Text);
        }
    }

    private int CaretIndexAt(System.Numerics.Vector2 screen) =>
        textComponent is null ? length : Math.Clamp(textComponent.Layout.CaretIndexAt(textComponent.ScreenToLayoutPoint(screen)), 0, length);

    private void CaretMoved()
    {
        blinkStart = SceneObject?.World?.Time.UnscaledTime ?? 0;
        if (textComponent is null)
        {
            return;
        }

        // Keep the caret inside the visible width of a line longer than the field.
        var layout = textComponent.Layout;
        var x = layout.CaretPosition(caret, textComponent.LayoutSettings).X;
        var width = textComponent.Rect.LayoutRect.Width;
        var scroll = textComponent.HorizontalScroll;
        if (x - scroll > width)
        {
            scroll = x - width;
        }
        else if (x - scroll < 0)
        {
            scroll = x;
        }

        textComponent.HorizontalScroll = Math.Max(0, layout.Width <= width ? 0 : scroll);
    }

    /// <summary>Puts the text, or one mask character per character, into the text component.</summary>
    private void ShowText()
    {
        if (textComponent is null)
        {
            return;
        }

        if (maskCharacter == '\0')
        {
            textComponent.SetText(buffer.AsSpan(0, length));
            return;
        }

        if (masked.Length < length)
        {
            masked = new char[buffer.Length];
        }

        masked.AsSpan(0, length).Fill(maskCharacter);
        textComponent.SetText(masked.AsSpan(0, length));
    }
}
