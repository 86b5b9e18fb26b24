using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Shows a value in its text widgets through one reused text buffer: numbers are formatted straight into
/// the buffer with <see cref="format"/>, so readouts that change often (score, timers, speed) make no
/// strings, and a value that did not change costs nothing. A shorter text pads the buffer with NUL
/// characters. Text can also be typed out one character a frame.
/// </summary>
public class UIDisplay : CacheBehaviour
{
    public const string DefaultFormat = "{0:0.00}";
    public const int DefaultCapacity = 10;

    /// <summary>Fill character of the buffer; it shows as nothing.</summary>
    public const char NULL_CHAR = '\0';

    // A text this long is a mistake (a runaway format), not a readout: the buffer stops growing there.
    private const int MaximumBufferLength = 1 << 16;

    /// <summary>The format to set for the string: a composite format with the value as its one argument.</summary>
    public string format = DefaultFormat;

    /// <summary>The max length that we expect the string to be: the buffer's starting capacity.</summary>
    public int capacity = DefaultCapacity;

    /// <summary>The plain text widget; the one on this object when not set.</summary>
    public UiText? display;

    /// <summary>A second (styled) text widget that shows the same text, if any.</summary>
    public UiText? styledDisplay;

    private char[] textBuilder = [];
    private int bufferLength;
    private int textLength;
    private int oldLength;
    private int length;
    private Engine.Routines.RoutineHandle textAnimation;
    private bool typing;
    private DisplayFormat? parsedFormat;
    private string? parsedFormatSource;
    private string? reportedFormat;

    /// <summary>The typewriter is running.</summary>
    public bool Animating => textAnimation.IsRunning;

    /// <summary>The whole buffer, padding included.</summary>
    public ReadOnlySpan<char> Buffer => textBuilder.AsSpan(0, bufferLength);

    /// <summary>The text shown: the buffer without its padding.</summary>
    public ReadOnlySpan<char> Text => textBuilder.AsSpan(0, textLength);

    /// <summary>Length of the text last written to the widgets.</summary>
    public int Length => length;

    /// <summary>The buffer's length before the last change.</summary>
    public int OldLength => oldLength;

    /// <summary>The buffer's capacity (it grows only for a text longer than it).</summary>
    public int Capacity => textBuilder.Length;

    public void SetDisplayText(float value) => SetDisplayText<float>(value);

    public void SetDisplayText(int value) => SetDisplayText<int>(value);

    public void SetDisplayText(double value) => SetDisplayText<double>(value);

    public void SetDisplayText(long value) => SetDisplayText<long>(value);

    /// <summary>Shows <paramref name="value"/> formatted with <see cref="format"/>, written straight into the buffer.</summary>
    public void SetDisplayText<T>(T value) where T : ISpanFormattable
    {
        EnsureBuffer();
        oldLength = bufferLength;
        int written;
        while (!TryFormat(value, out written))
        {
            if (!Grow())
            {
                written = 0;
                break;
            }
        }

        textLength = written;
        bufferLength = written;
        UpdateDisplay();
    }

    public void SetDisplayText(string? value) => SetDisplayText(value.AsSpan());

    /// <summary>Shows <paramref name="value"/> as it is.</summary>
    public void SetDisplayText(ReadOnlySpan<char> value)
    {
        EnsureBuffer();
        oldLength = bufferLength;
        while (value.Length > textBuilder.Length)
        {
            if (!Grow())
            {
                value = value[..textBuilder.Length];
                break;
            }
        }

        value.CopyTo(textBuilder);
        textLength = value.Length;
        bufferLength = value.Length;
        UpdateDisplay();
    }

    /// <summary>Shows the value, then types it out: one more leading character each frame.</summary>
    public void AnimateText<T>(T value) where T : ISpanFormattable
    {
        SetDisplayText(value);
        StartTypewriter();
    }

    public void AnimateText(float value) => AnimateText<float>(value);

    public void AnimateText(int value) => AnimateText<int>(value);

    public void AnimateText(string? value)
    {
        SetDisplayText(value);
        StartTypewriter();
    }

    /// <summary>Ends the typewriter and shows the whole text.</summary>
    public void AnimateJump()
    {
        StopTypewriter();
        SetVisibleCharacters(-1);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        display ??= GetComponent<UiText>();
        if (ReferenceEquals(styledDisplay, display))
        {
            styledDisplay = null;
        }

        // Each display has its own buffer, a copy of a live one included.
        textBuilder = new char[Math.Max(1, capacity)];
        Array.Fill(textBuilder, NULL_CHAR);
        bufferLength = textBuilder.Length;
        textLength = 0;
        oldLength = 0;
        length = 0;
        textAnimation = default;
        typing = false;
        parsedFormat = null;
        parsedFormatSource = null;
    }

    protected override void OnDisable()
    {
        // The typewriter ends with the object; the text must not stay cut short.
        if (typing)
        {
            StopTypewriter();
            SetVisibleCharacters(-1);
        }
    }

    /// <summary>Pads the buffer after a shorter text and writes the text to each widget present.</summary>
    private void UpdateDisplay()
    {
        if (textLength < oldLength)
        {
            Array.Fill(textBuilder, NULL_CHAR, textLength, textBuilder.Length - textLength);
            bufferLength = textBuilder.Length;
        }

        var text = Text;
        display?.SetText(text);
        styledDisplay?.SetText(text);
        length = textLength;
    }

    private bool TryFormat<T>(T value, out int written) where T : ISpanFormattable
    {
        var culture = Tallowick.Localization.Localization.Culture;
        var composite = ParsedFormat();
        if (composite is not null)
        {
            try
            {
                return composite.TryWrite(textBuilder, culture, value, out written);
            }
            catch (FormatException exception)
            {
                ReportFormat(exception);
            }
        }

        // Without a usable format the value shows in its general form rather than not at all.
        return value.TryFormat(textBuilder, out written, default, culture);
    }

    private DisplayFormat? ParsedFormat()
    {
        if (ReferenceEquals(parsedFormatSource, format) && (parsedFormat is not null || ReferenceEquals(reportedFormat, format)))
        {
            return parsedFormat;
        }

        parsedFormatSource = format;
        parsedFormat = null;
        try
        {
            parsedFormat = DisplayFormat.Parse(format ?? string.Empty);
        }
        catch (FormatException exception)
        {
            ReportFormat(exception);
        }

        return parsedFormat;
    }

    private void ReportFormat(FormatException exception)
    {
        if (!ReferenceEquals(reportedFormat, format))
        {
            reportedFormat = format;
            Log.Error("The format \"" + format + "\" of " + Name + " does not fit its value: " + exception.Message);
        }

        parsedFormat = null;
    }

    private void EnsureBuffer()
    {
        if (textBuilder.Length == 0)
        {
            textBuilder = new char[Math.Max(1, capacity)];
            Array.Fill(textBuilder, NULL_CHAR);
            bufferLength = textBuilder.Length;
        }
    }

    private bool Grow()
    {
        if (textBuilder.Length >= MaximumBufferLength)
        {
            return false;
        }

        var grown = new char[Math.Min(MaximumBufferLength, textBuilder.Length * 2)];
        Array.Fill(grown, NULL_CHAR);
        textBuilder.AsSpan(0, bufferLength).CopyTo(grown);
        textBuilder = grown;
        return true;
    }

    private void StartTypewriter()
    {
        StopTypewriter();
        if (SceneObject is not { ActiveInHierarchy: true } || !Enabled)
        {
            SetVisibleCharacters(-1);
            return;
        }

        typing = true;
        textAnimation = StartRoutine(TypeOut());
    }

    private void StopTypewriter()
    {
        if (textAnimation.IsRunning)
        {
            StopRoutine(textAnimation);
        }

        textAnimation = default;
        typing = false;
    }

    private IEnumerator TypeOut()
    {
        for (var shown = 1; shown <= length; shown++)
        {
            SetVisibleCharacters(shown);
            yield return null;
        }

        SetVisibleCharacters(-1);
        textAnimation = default;
        typing = false;
    }

    private void SetVisibleCharacters(int count)
    {
        if (display is not null)
        {
            display.MaxVisibleCharacters = count;
        }

        if (styledDisplay is not null)
        {
            styledDisplay.MaxVisibleCharacters = count;
        }
    }
}
