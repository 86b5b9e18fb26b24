/*
 * Checks how text becomes lines and glyphs, using the real fonts from the content folder. Lay runs
 * the two stages in their order: the parser strips the tags into plain characters and style runs,
 * then the layout places those characters. Some tests call a single stage by itself to look at its
 * output. The last two use UiText, which keeps a layout and renews it when read.
 */
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Text;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // At 20.48 units per em an advance in layout units is the font's advance in font units / 100.
    private const float Size = 20.48f;
    /// <summary>
    /// Shared by all the tests, which only read from it.
    /// </summary>
    private static readonly FontSet Fonts = FontSet.ForContent(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// Parses and lays out in one go. A width of 0 means no limit, so the text stays on one line
    /// unless it holds line breaks.
    /// </summary>
    private static TextLayout Lay(string text, float width, float height = 0, bool wrap = true, TextAlignment align = TextAlignment.Left, VerticalOverflow overflow = VerticalOverflow.Overflow)
    {
        var runs = new List<TextRun>();
        // Deliberately too small for most texts: the parser gets it by reference and swaps in a
        // larger one. The array may then be longer than the text, so only the first length
        // characters count.
        var plain = new char[1];
        var length = new RichTextParser().Parse(text, false, ref plain, runs);
        var layout = new TextLayout();
        var settings = new TextLayoutSettings { FontSize = Size, Wrap = wrap, Width = width, Height = height, HorizontalAlignment = align, VerticalOverflow = overflow, LineSpacing = 1 };
        layout.Layout(plain.AsSpan(0, length), runs, Fonts, settings);
        return layout;
    }

    /// <summary>
    /// Line positions count plain characters, so the string passed in must be the text without its
    /// tags.
    /// </summary>
    private static string[] Lines(TextLayout layout, string plain) =>
        layout.Lines.Select(l => plain.Substring(l.FirstChar, l.CharCount)).ToArray();

    /// <summary>
    /// These are font units: 1255 for "a" becomes 12.55 in the layouts below, and 1382 for a bold
    /// one would be 13.82.
    /// </summary>
    [Theory]
    [InlineData(' ', false, 651)]
    [InlineData('a', false, 1255)]
    [InlineData('M', false, 1767)]
    [InlineData('M', true, 2038)]
    [InlineData('é', false, 1260)]
    [InlineData('Ж', true, 2507)]
    public void AdvancesComeFromTheBundledFonts(char c, bool bold, int units)
    {
        var face = Fonts.Get(bold);

        Assert.Equal(2048, face.UnitsPerEm);
        Assert.Equal(units, face.AdvanceUnits(c));
    }

    [Fact]
    public void CharactersTheFontLacksFallBackToTheMissingGlyph()
    {
        Assert.False(Fonts.Regular.HasGlyph('中'));
        // This code point does not fit in one char, so the lookup has to take whole code points.
        Assert.True(Fonts.Regular.HasGlyph(0x1F600));
        Assert.Equal(1901, Fonts.Regular.Ascender);
        Assert.Equal(-483, Fonts.Regular.Descender);
    }

    /// <summary>
    /// At 57 the first line holds "aa aa" although its trailing space would reach 63.22, so spaces
    /// at the end do not count toward the limit. At 56 the second word moves down. At 20 not even
    /// "aa" with 25.10 fits, so words are cut between letters.
    /// </summary>
    [Theory]
    [InlineData(57f, new[] { "aa aa ", "aa" })]
    [InlineData(56f, new[] { "aa ", "aa ", "aa" })]
    [InlineData(30f, new[] { "aa ", "aa ", "aa" })]
    [InlineData(20f, new[] { "a", "a ", "a", "a ", "a", "a" })]
    [InlineData(0f, new[] { "aa aa aa" })]
    public void WrapsAtSpacesWithRealAdvances(float width, string[] expected)
    {
        // "aa aa" is 4 × 12.55 + 6.51 = 56.71 wide.
        var layout = Lay("aa aa aa", width);

        var lines = Lines(layout, "aa aa aa");
        Assert.Equal(expected, lines);
        for (var i = 0; i < lines.Length; i++)
        {
            var trimmed = lines[i].TrimEnd();
            var spaces = trimmed.Count(c => c == ' ');
            // The measured width also leaves out trailing spaces: "aa " counts as 25.10.
            Assert.Equal((trimmed.Length - spaces) * 12.55f + spaces * 6.51f, layout.Lines[i].Width, 2);
        }
    }

    [Fact]
    public void LineBreaksAlignmentNulAndTruncation()
    {
        var text = "a\na\0\0\na";
        // A line is 23.84 high, so two lines take 47.68 of the 50 and the third, at 71.52, is cut
        // off.
        var layout = Lay(text, 100, height: 50, align: TextAlignment.Center, overflow: VerticalOverflow.Truncate);

        Assert.Equal(3, layout.Lines.Count);
        // The second line is "a" and two NULs, which take up no width, so it is centred as if it
        // held the letter alone.
        Assert.Equal(12.55f, layout.Lines[1].Width, 2);
        Assert.Equal((100 - 12.55f) / 2, layout.Lines[1].Left, 2);
        var lineHeight = (1901 + 483) / 100f;
        Assert.Equal(lineHeight, layout.LineHeight, 2);
        Assert.Equal(2, layout.VisibleLineCount);
        // Lines beyond the height are still laid out and counted, but their glyphs are marked
        // invisible.
        Assert.False(layout.Glyphs[text.Length - 1].Visible);
        Assert.False(layout.Glyphs[3].Visible);
        Assert.Equal(0f, layout.Glyphs[3].Advance);
    }

    [Fact]
    public void BoldRunsUseTheBoldAdvances()
    {
        var layout = Lay("<b>a</b>a", 0);

        Assert.Equal(13.82f + 12.55f, layout.Width, 2);
        // Glyphs are numbered by plain character, so index 0 is the bold letter and not the start
        // of the tag.
        Assert.True(layout.Glyphs[0].Bold);
        Assert.False(layout.Glyphs[1].Bold);
        Assert.Equal(13.82f, layout.Glyphs[1].X, 2);
    }

    /// <summary>
    /// The expected runs are written with * for bold, # and eight hex digits for a colour, and |
    /// between runs. Six digits get full opacity. A tag left open lasts to the end of the text,
    /// while unknown tags, colour names and a closing tag without its opener stay in the text as
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain")]
    [InlineData("a<b>bold</b>c", "aboldc", "a|*bold|c")]
    [InlineData("<color=#FF0000>red</color> <b><color=#00FF0080>g</color>b</b>", "red gb", "#FF0000FFred| |*#00FF0080g|*b")]
    [InlineData("x</b>y<i>z</i>", "x</b>y<i>z</i>", "x</b>y<i>z</i>")]
    [InlineData("<color=red>no</color>", "<color=red>no</color>", "<color=red>no</color>")]
    [InlineData("open <b>bold", "open bold", "open |*bold")]
    [InlineData("1 < 2 <b", "1 < 2 <b", "1 < 2 <b")]
    public void RichTextTagsBecomeRuns(string source, string expectedPlain, string expectedRuns)
    {
        var runs = new List<TextRun>();
        // Two characters are too few for any of the cases, so each one makes the parser enlarge
        // the buffer.
        var plain = new char[2];
        var length = new RichTextParser().Parse(source, false, ref plain, runs);
        var text = new string(plain, 0, length);

        Assert.Equal(expectedPlain, text);
        var described = string.Join("|", runs.Select(r =>
            (r.Bold ? "*" : "") + (r.HasColor ? $"#{r.Color.R8:X2}{r.Color.G8:X2}{r.Color.B8:X2}{r.Color.A8:X2}" : "") + text.Substring(r.Start, r.Length)));
        Assert.Equal(expectedRuns, described);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var runs = new List<TextRun>();
        var layout = new TextLayout();
        var settings = new TextLayoutSettings { FontSize = 40, Wrap = true, Width = 300, Height = 100, BestFit = true, MinimumSize = 8, MaximumSize = 80, LineSpacing = 1 };
        layout.Layout("The quick brown fox jumps over the lazy dog", runs, Fonts, settings);

        Assert.True(layout.Fits);
        // The upper limit is 79 and not 80 so that one size more, tried below, is still a size the
        // search was allowed to pick.
        Assert.InRange(layout.FontSize, 8, 79);
        // Laying the text out once more at the next size up shows that the chosen one was the
        // largest that fits.
        var bigger = settings with { BestFit = false, FontSize = layout.FontSize + 1 };
        var check = new TextLayout();
        check.Layout("The quick brown fox jumps over the lazy dog", runs, Fonts, bigger);
        Assert.False(check.Fits);
    }

    [Fact]
    public void BestFitShrinksALongWordUntilItIsNoLongerCutInside()
    {
        // Tall enough for the word cut over two lines at the largest size: only the cut makes it not fit.
        var settings = new TextLayoutSettings { Wrap = true, Width = 300, Height = 400, BestFit = true, MinimumSize = 8, MaximumSize = 90, LineSpacing = 1 };
        var fixedSize = new TextLayout();
        // Shows first that the word really is cut at the largest size; otherwise the fitted result
        // would prove nothing.
        fixedSize.Layout("Fahrzeuge", [], Fonts, settings with { BestFit = false, FontSize = 90 });
        Assert.True(fixedSize.BrokeWord);
        Assert.False(fixedSize.Fits);

        var fitted = new TextLayout();
        fitted.Layout("Fahrzeuge", [], Fonts, settings);

        Assert.False(fitted.BrokeWord);
        // The word is whole again because the size went down, and so it needs a single line.
        Assert.Single(fitted.Lines);
        Assert.True(fitted.Fits);
    }

    [Fact]
    public void ATextIsLaidOutAgainOnlyWhenItsTextSizeOrRectangleChange()
    {
        var ui = new UiFixture();
        var label = ui.Add("Label", new RectF(0, 0, 300, 200)).AddComponent<UiText>();
        label.Text = "hello world again";
        label.FontSize = 40;
        ui.Host.Step();

        var layout = label.Layout;
        // Counts the layouts done so far. Reading again, stepping frames, setting an equal text
        // and changing the colour must all leave it alone.
        var passes = layout.Passes;
        _ = label.Layout;
        ui.Host.Step(3);
        label.Text = "hello world again";
        label.Color = Color.Red;
        Assert.Same(layout, label.Layout);
        Assert.Equal(passes, layout.Passes);

        var lines = layout.Lines.Count;
        // Widening the label from 300 to 1000 changes where the lines break, so this costs exactly
        // one new pass.
        label.Rect.SizeDelta = new Rect2(1000, 200).Size;
        _ = label.Layout;
        Assert.Equal(passes + 1, layout.Passes);
        Assert.True(layout.Lines.Count < lines);

        label.SetText("other".AsSpan());
        // The text and the size both change before the next read, yet they cost one pass together,
        // because the work is done on reading and not on setting.
        label.FontSize = 20;
        _ = label.Layout;
        Assert.Equal(passes + 2, layout.Passes);
        Assert.Equal("other", label.Text);
    }

    [Fact]
    public void CopiesOfATemplateLayOutTheirOwnText()
    {
        var ui = new UiFixture();
        var template = new Engine.Scenes.SceneObject("Label");
        UiRect.Of(template).SizeDelta = new System.Numerics.Vector2(400, 100);
        var templateText = template.AddComponent<UiText>();
        templateText.Text = "template";
        // Makes the template build its layout before it is copied, which is the case where copies
        // could end up sharing it.
        _ = templateText.Layout;

        var first = ui.World.Instantiate(template, ui.Canvas.SceneObject).GetComponent<UiText>()!;
        var second = ui.World.Instantiate(template, ui.Canvas.SceneObject).GetComponent<UiText>()!;
        first.Text = "one";
        second.Text = "a longer second text";

        // All three are read after both copies got their text, so a shared layout would show up as
        // a wrong count in at least one of them.
        Assert.Equal(3, first.Layout.CharCount);
        Assert.Equal(20, second.Layout.CharCount);
        Assert.Equal(8, templateText.Layout.CharCount);
        Assert.NotSame(first.Layout, second.Layout);
    }

    private readonly record struct Rect2(float Width, float Height)
    {
        public System.Numerics.Vector2 Size => new(Width, Height);
    }
}
