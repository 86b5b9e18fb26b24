using Engine.Core;
using Engine.Rendering;
using Engine.UI.Text;

namespace Engine.UI;

/// <summary>
/// Text in its rectangle with the bundled fonts: size in reference pixels, colour, alignment, wrapping,
/// overflow, bold, optional rich-text tags (&lt;b&gt; and &lt;color=#RRGGBB&gt;) and an optional best fit.
/// The layout is cached and re-done only when the text, a setting or the rectangle's size changes.
/// Text can be set from a character buffer without making a string (NUL characters show as nothing).
/// </summary>
public sealed class UiText : UiGraphic
{
    public const float DefaultFontSize = 36f;

    private static readonly RichTextParser SharedParser = new();
    private TextLayout layout = new();
    private readonly List<TextRun> runs = new(2);
    private char[] source = new char[16];
    private char[] plain = new char[16];
    private int sourceLength;
    private int plainLength;
    private string? text = string.Empty;
    private int textVersion;
    private int settingsVersion;
    private int parsedVersion = -1;
    private int laidOutTextVersion = -1;
    private int laidOutSettingsVersion = -1;
    private float laidOutWidth = float.NaN;
    private float laidOutHeight = float.NaN;
    private FontSet? laidOutFonts;
    private float laidOutScale = 1f;
    private TextLayoutSettings settings = new()
    {
        FontSize = DefaultFontSize,
        Wrap = true,
        HorizontalAlignment = TextAlignment.Left,
        VerticalAlignment = VerticalAlignment.Top,
        LineSpacing = 1f,
        MinimumSize = 10,
        MaximumSize = 72,
    };

    public UiText()
    {
        // Labels over the play area should not swallow touches unless asked to.
        RaycastTarget = false;
    }

    public string Text
    {
        get => text ??= new string(source, 0, sourceLength);
        set
        {
            value ??= string.Empty;
            if (text is not null ? string.Equals(text, value, StringComparison.Ordinal) : value.AsSpan().SequenceEqual(source.AsSpan(0, sourceLength)))
            {
                return;
            }

            CopyToSource(value);
            text = value;
            OnTextSet();
        }
    }

    /// <summary>The source text (tags included) without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => source.AsSpan(0, sourceLength);

    /// <summary>Grows whenever the text changes; the drawer re-encodes only then.</summary>
    public int TextVersion => textVersion;

    /// <summary>Called after the text changed.</summary>
    public CallbackList TextChanged { get; } = new();

    public float FontSize
    {
        get => settings.FontSize;
        set => SetSetting(ref settings.FontSize, Math.Max(0, value));
    }

    public bool Bold
    {
        get => settings.Bold;
        set => SetSetting(ref settings.Bold, value);
    }

    public TextAlignment HorizontalAlignment
    {
        get => settings.HorizontalAlignment;
        set => SetSetting(ref settings.HorizontalAlignment, value);
    }

    public VerticalAlignment VerticalAlignment
    {
        get => settings.VerticalAlignment;
        set => SetSetting(ref settings.VerticalAlignment, value);
    }

    /// <summary>Breaks lines at the rectangle's width (else lines run past it).</summary>
    public bool Wrap
    {
        get => settings.Wrap;
        set => SetSetting(ref settings.Wrap, value);
    }

    public VerticalOverflow VerticalOverflow
    {
        get => settings.VerticalOverflow;
        set => SetSetting(ref settings.VerticalOverflow, value);
    }

    public float LineSpacing
    {
        get => settings.LineSpacing;
        set => SetSetting(ref settings.LineSpacing, value);
    }

    /// <summary>Picks the largest size between <see cref="MinimumSize"/> and <see cref="MaximumSize"/> at which the text fits.</summary>
    public bool BestFit
    {
        get => settings.BestFit;
        set => SetSetting(ref settings.BestFit, value);
    }

    public float MinimumSize
    {
        get => settings.MinimumSize;
        set => SetSetting(ref settings.MinimumSize, value);
    }

    public float MaximumSize
    {
        get => settings.MaximumSize;
        set => SetSetting(ref settings.MaximumSize, value);
    }

    /// <summary>Whether &lt;b&gt; and &lt;color&gt; tags style the text (else they show as written).</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText != value)
            {
                richText = value;
                parsedVersion = -1;
                settingsVersion++;
            }
        }
    }

    /// <summary>Shows only this many leading characters (a typewriter); negative shows all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>Shifts the drawn text left by this many layout units (an input field keeps its caret in view).</summary>
    public float HorizontalScroll { get; set; }

    /// <summary>The characters laid out: the text without its tags.</summary>
    public ReadOnlySpan<char> PlainText
    {
        get
        {
            Parse();
            return plain.AsSpan(0, plainLength);
        }
    }

    /// <summary>The settings of the last layout (size as drawn, alignment, the rectangle's size).</summary>
    public TextLayoutSettings LayoutSettings
    {
        get
        {
            _ = Layout;
            return Scaled(settings, laidOutScale);
        }
    }

    /// <summary>The up-to-date layout, in the rectangle's layout units with y down from its top-left.</summary>
    public TextLayout Layout
    {
        get
        {
            var fonts = Fonts;
            var size = Rect.LayoutRect;
            var scale = SceneObject?.World?.UI.TextScale ?? 1f;
            if (laidOutTextVersion == textVersion && laidOutSettingsVersion == settingsVersion
                && laidOutWidth == size.Width && laidOutHeight == size.Height && laidOutFonts == fonts && laidOutScale == scale)
            {
                return layout;
            }

            Parse();
            settings.Width = size.Width;
            settings.Height = size.Height;
            layout.Layout(plain.AsSpan(0, plainLength), runs, fonts, Scaled(settings, scale));
            laidOutScale = scale;
            laidOutTextVersion = textVersion;
            laidOutSettingsVersion = settingsVersion;
            laidOutWidth = size.Width;
            laidOutHeight = size.Height;
            laidOutFonts = fonts;
            return layout;
        }
    }

    /// <summary>Width of the widest laid-out line, in layout units.</summary>
    public float TextWidth => Layout.Width;

    /// <summary>Height of the laid-out lines, in layout units.</summary>
    public float TextHeight => Layout.Height;

    /// <summary>The faces used: the world's, or the shipped ones beside the program for a template.</summary>
    public FontSet Fonts => SceneObject?.World?.UI.Fonts ?? FontSet.ForContent(Path.Combine(AppContext.BaseDirectory, "content"));

    private bool richText = true;

    /// <summary>A point of the layout (x right, y down from the rectangle's top-left, scroll applied) on screen.</summary>
    public System.Numerics.Vector2 LayoutPointToScreen(System.Numerics.Vector2 point)
    {
        var area = Rect.ScreenRect;
        var pixels = Rect.PixelsPerUnit;
        return new System.Numerics.Vector2(area.X + (point.X - HorizontalScroll) * pixels.X, area.Y + point.Y * pixels.Y);
    }

    /// <summary>A screen point in layout units (x right, y down from the rectangle's top-left, scroll applied).</summary>
    public System.Numerics.Vector2 ScreenToLayoutPoint(System.Numerics.Vector2 screen)
    {
        var area = Rect.ScreenRect;
        var pixels = Rect.PixelsPerUnit;
        return new System.Numerics.Vector2(
            (pixels.X == 0 ? 0 : (screen.X - area.X) / pixels.X) + HorizontalScroll,
            pixels.Y == 0 ? 0 : (screen.Y - area.Y) / pixels.Y);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();

        // A copy made from a template starts with the template's field values: give it its own layout.
        layout = new TextLayout();
        laidOutTextVersion = -1;
    }

    /// <summary>Sets the text from a buffer (for example a reused text builder's chunk) without making a string.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (text is null ? value.SequenceEqual(source.AsSpan(0, sourceLength)) : value.SequenceEqual(text))
        {
            return;
        }

        CopyToSource(value);
        text = null;
        OnTextSet();
    }

    private void CopyToSource(ReadOnlySpan<char> value)
    {
        if (source.Length < value.Length)
        {
            Array.Resize(ref source, Math.Max(value.Length, source.Length * 2));
        }

        value.CopyTo(source);
        sourceLength = value.Length;
    }

    private void OnTextSet()
    {
        textVersion++;
        TextChanged.Invoke();
    }

    private void Parse()
    {
        var key = textVersion * 2 + (richText ? 1 : 0);
        if (parsedVersion == key)
        {
            return;
        }

        parsedVersion = key;
        var span = source.AsSpan(0, sourceLength);
        if (richText)
        {
            plainLength = SharedParser.Parse(span, false, ref plain, runs);
            return;
        }

        if (plain.Length < span.Length)
        {
            Array.Resize(ref plain, Math.Max(span.Length, plain.Length * 2));
        }

        span.CopyTo(plain);
        plainLength = span.Length;
        runs.Clear();
    }

    // The player's text size: the size and the best fit's ceiling grow, its floor stays where it was.
    private static TextLayoutSettings Scaled(TextLayoutSettings authored, float scale)
    {
        if (scale == 1f)
        {
            return authored;
        }

        authored.FontSize *= scale;
        authored.MaximumSize *= scale;
        return authored;
    }

    private void SetSetting<T>(ref T field, T value) where T : struct
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            settingsVersion++;
        }
    }
}
