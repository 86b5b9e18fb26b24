/*
 * Checks text editing from the user's side: a field is focused by a tap, then typed text, editing
 * keys, the clipboard and the pointer change it. Every fixture-based test starts from Field, which
 * returns a field that already has the focus. Type and Key then queue input and step the host,
 * since the field reacts only when a frame runs. Results are read from the field's text, caret and
 * selection, from its events and from the world's clipboard.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// Builds a field with a text label and a placeholder, then taps inside its rectangle (100 to
    /// 700 by 100 to 220) and asserts the focus, so a test that fails later does not fail for lack
    /// of it. The children's rectangles are relative to the field. A maxLength of 0 sets no limit.
    /// </summary>
    private static (UiFixture Ui, InputField Field) Field(InputContentType type = InputContentType.Standard, int maxLength = 0)
    {
        var ui = new UiFixture();
        var field = ui.AddWidget<InputField>("Field", new RectF(100, 100, 600, 120));
        var label = ui.Add("Text", new RectF(10, 10, 580, 100), field.SceneObject);
        field.TextComponent = label.AddComponent<UiText>();
        var placeholder = ui.Add("Placeholder", new RectF(10, 10, 580, 100), field.SceneObject).AddComponent<UiText>();
        placeholder.Text = "Enter a name";
        field.Placeholder = placeholder;
        field.ContentType = type;
        field.MaxLength = maxLength;
        ui.Host.Step();
        ui.Tap(new Vector2(300, 150));
        Assert.True(field.IsFocused);
        return (ui, field);
    }

    /// <summary>
    /// The whole string arrives in a single frame, so the field must handle several characters per
    /// step.
    /// </summary>
    private static void Type(UiFixture ui, string text)
    {
        ui.Input.Type(text);
        ui.Host.Step();
    }

    /// <summary>
    /// Modifiers go down before the key, and one step sees them together. Their release is
    /// unconditional, so no modifier leaks into the next call.
    /// </summary>
    private static void Key(UiFixture ui, KeyCode key, bool shift = false, bool control = false)
    {
        if (shift)
        {
            ui.Input.PressKey(KeyCode.LeftShift);
        }

        if (control)
        {
            ui.Input.PressKey(KeyCode.LeftControl);
        }

        ui.Input.PressKey(key);
        ui.Host.Step();
        ui.Input.ReleaseKey(key);
        ui.Input.ReleaseKey(KeyCode.LeftShift);
        ui.Input.ReleaseKey(KeyCode.LeftControl);
        ui.Host.Step();
    }

    [Fact]
    public void TypingAndPastingPastTheMaximumLengthIsRefused()
    {
        var (ui, field) = Field(maxLength: 5);
        var changes = new List<string>();
        // Records the text after each change, which shows how many events an edit raises as well
        // as its result.
        field.OnValueChanged.AddListener(changes.Add);

        Type(ui, "abcdefg");
        Assert.Equal("abcde", field.Text);
        Type(ui, "x");
        Assert.Equal("abcde", field.Text);

        Key(ui, KeyCode.Backspace);
        Key(ui, KeyCode.Backspace);
        // Two characters were deleted, so "abc" has room for two more and only "12" of the
        // clipboard goes in.
        ui.World.UI.WriteClipboard("12345");
        Key(ui, KeyCode.V, control: true);

        Assert.Equal("abc12", field.Text);
        Assert.Equal(5, field.CaretPosition);
        // Typing raises one event per accepted character, the paste raises one for all it
        // inserted, and refused characters raise none.
        Assert.Equal(["a", "ab", "abc", "abcd", "abcde", "abcd", "abc", "abc12"], changes);
        // The limit also holds for text set by code, even on a field outside any world.
        Assert.Equal("abcde", new InputField { MaxLength = 5, Text = "abcdefgh" }.Text);
    }

    /// <summary>
    /// Characters are judged one by one against the text so far. A second minus, point or @ is
    /// dropped, and so is a second dot in a row in an address. Name also rewrites: leading and
    /// doubled spaces go, "jOHN" becomes "John", and the letter after the one apostrophe kept is
    /// raised. Alphanumeric drops "é" along with the signs, while Standard lets it all through.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12-3a4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "3.1.4-x", "3.14")]
    [InlineData(InputContentType.Alphanumeric, "ab c_1!é2", "abc12")]
    [InlineData(InputContentType.Name, "  jOHN  o''neil", "John O'neil")]
    [InlineData(InputContentType.EmailAddress, "a..b@c@d.e f", "a.b@cd.ef")]
    [InlineData(InputContentType.Standard, "any thing: 1 é", "any thing: 1 é")]
    public void ContentTypesFilterWhatIsTyped(InputContentType type, string typed, string expected)
    {
        var (ui, field) = Field(type);

        Type(ui, typed);

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void NothingGoesInFrontOfALeadingMinus()
    {
        var (ui, field) = Field(InputContentType.IntegerNumber);
        Type(ui, "-5");
        // Home puts the caret before the minus, where both a digit and another minus would spoil
        // the number, so both are refused.
        Key(ui, KeyCode.Home);
        Type(ui, "7-");

        Assert.Equal("-5", field.Text);
    }

    [Fact]
    public void EditingKeysMoveDeleteAndSelect()
    {
        var (ui, field) = Field();
        Type(ui, "hello world");

        Key(ui, KeyCode.Home);
        Key(ui, KeyCode.Delete);
        Assert.Equal("ello world", field.Text);
        Key(ui, KeyCode.End);
        Key(ui, KeyCode.Left, shift: true);
        Key(ui, KeyCode.Left, shift: true);
        // "ello world" has 10 characters, so two steps left from the end with Shift select 8 to
        // 10, the "ld" that X then replaces.
        Assert.Equal((8, 10), (field.SelectionStart, field.SelectionEnd));
        Type(ui, "X");
        Assert.Equal("ello worX", field.Text);
        Key(ui, KeyCode.A, control: true);
        Key(ui, KeyCode.X, control: true);
        Assert.Equal(string.Empty, field.Text);
        Assert.Equal("ello worX", ui.World.UI.ReadClipboard());
        // Cutting everything leaves the field empty, which brings the placeholder back.
        Assert.True(field.Placeholder!.Enabled);
    }

    [Fact]
    public void AMaskedFieldShowsOneMaskPerCharacterAndNeverCopiesItsText()
    {
        var (ui, field) = Field();
        field.MaskCharacter = '*';
        // A known value in the clipboard makes it visible if the copy or cut below writes to it.
        ui.World.UI.WriteClipboard("before");
        Type(ui, "secret");

        Assert.Equal("secret", field.Text);
        Assert.Equal("******", field.TextComponent!.Text);
        Key(ui, KeyCode.A, control: true);
        Key(ui, KeyCode.C, control: true);
        Key(ui, KeyCode.X, control: true);
        Assert.Equal("before", ui.World.UI.ReadClipboard());
        // The cut is refused as a whole: it neither fills the clipboard nor deletes the text.
        Assert.Equal("secret", field.Text);

        // The selection made by Control+A still stands, so a single Backspace clears all six
        // characters.
        Key(ui, KeyCode.Backspace);
        Assert.Equal(string.Empty, field.TextComponent.Text);
        // The NUL character switches masking off, and the label shows the real text again.
        field.MaskCharacter = '\0';
        field.Text = "shown";
        Assert.Equal("shown", field.TextComponent.Text);
    }

    [Fact]
    public void EnterSubmitsAndEscapeRestoresTheTextEditingBeganWith()
    {
        var (ui, field) = Field();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);

        Type(ui, "first");
        Key(ui, KeyCode.Enter);
        Assert.False(field.IsFocused);

        // The second edit begins with "first" in the field, so that is the text Escape goes back
        // to when it drops " more".
        ui.Tap(new Vector2(300, 150));
        Type(ui, " more");
        Key(ui, KeyCode.Escape);

        Assert.Equal(["first"], submitted);
        // Both ways out raise the end event, Escape with the restored text, but only Enter
        // submits.
        Assert.Equal(["first", "first"], ended);
        Assert.Equal("first", field.Text);
    }

    [Fact]
    public void ClickingElsewhereEndsEditingAndTheCaretBlinks()
    {
        var (ui, field) = Field();
        Type(ui, "abc");
        Assert.True(field.CaretVisible);
        // After 0.7 seconds without input the caret is in the dark part of its blink.
        ui.Host.RunFor(0.7);
        Assert.False(field.CaretVisible);
        Assert.True(field.TryGetCaretRect(out var caret));
        // The rectangle is still given while the caret is dark. Its left limit is the field's 100
        // plus the label's 10.
        Assert.True(caret.X > 110 && caret.X < 300);

        ui.Tap(new Vector2(900, 1500));

        Assert.False(field.IsFocused);
        Assert.False(field.CaretVisible);
    }

    [Fact]
    public void DraggingThePointerSelectsText()
    {
        var (ui, field) = Field();
        Type(ui, "abcdefghij");
        var layout = field.TextComponent!.Layout;
        // One pixel past the left edge of a glyph is nearest to the gap before it, so the drag
        // runs from index 2 to index 6 and selects "cdef".
        var startX = field.TextComponent.LayoutPointToScreen(new Vector2(layout.Glyphs[2].X, 0)).X + 1;
        var endX = field.TextComponent.LayoutPointToScreen(new Vector2(layout.Glyphs[6].X, 0)).X + 1;

        ui.Press(new Vector2(startX, 150));
        ui.MoveTo(new Vector2(endX, 150), steps: 3);
        ui.Release();

        Assert.Equal((2, 6), (field.SelectionStart, field.SelectionEnd));
        Span<RectF> rects = stackalloc RectF[4];
        // The selection lies on one line, so it needs one rectangle and the rest of the buffer
        // stays unused.
        Assert.Equal(1, field.GetSelectionRects(rects));
    }
}
