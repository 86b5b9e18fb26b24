/*
 * Walks the elements of the canvases in a world and returns the faults found as readable lines; an
 * empty list means none. Problems checks layout: it gathers visible texts and buttons with their
 * draw order, then compares buttons with each other and texts with buttons drawn later.
 * LeftoverTexts checks wording against the loaded translation tables. Both rebuild a canvas's
 * elements before reading them, skip what is fainter than VISIBLE_ALPHA, and start each line with
 * the caller's label for the screen under test.
 */
using System.Text;
using Engine.Core;
using Engine.UI;

namespace Pellam.Tests.Support;

/// <summary>
/// Looks over what the interface draws now, canvas by canvas: every visible text must fit its box at its
/// size (the best fit shrinks it first) without a word cut inside, and no two visible buttons of one canvas
/// may overlap.
/// </summary>
public static class InterfaceAudit
{
    /// <summary>Alpha below which a graphic counts as not shown (a panel faded out).</summary>
    public const float VISIBLE_ALPHA = 0.05f;

    public static List<string> Problems(GameWorld world, string where)
    {
        var problems = new List<string>();
        var canvases = new List<Canvas>();
        world.FindObjectsOfType(canvases);
        foreach (var canvas in canvases)
        {
            canvas.BuildElements();
            var buttons = new List<(Button Button, RectF Area, int Order)>();
            var texts = new List<(UiText Text, RectF Area, int Order)>();
            var order = 0;
            foreach (var element in canvas.Elements)
            {
                // Counted before the faint elements are skipped, so it remains the element's true
                // place in the draw order.
                order++;
                if (element.Alpha < VISIBLE_ALPHA)
                {
                    continue;
                }

                if (element.Graphic is UiText text && !IsBlank(text.PlainText))
                {
                    var layout = text.Layout;
                    // A text can fail both ways; the message then names the broken word. The sizes
                    // given are the layout's against the box's.
                    if (layout.BrokeWord || !layout.Fits)
                    {
                        problems.Add($"{where}: '{text.PlainText.ToString()}' in {PathOf(text.SceneObject)} {(layout.BrokeWord ? "breaks inside a word" : "overflows")} at size {layout.FontSize:0} ({layout.Width:0} x {layout.Height:0} in {text.Rect.LayoutRect.Width:0} x {text.Rect.LayoutRect.Height:0})");
                    }

                    // Marks without a letter or digit ("!" bursts) are decoration, and may fly over buttons.
                    if (HasWord(text.PlainText))
                    {
                        texts.Add((text, Inked(text), order));
                    }
                }

                // The button must sit on the same object as the image, so a label on a child
                // object is not taken for a second button area.
                if (element.Graphic.SceneObject.GetComponent<Button>() is { } button && element.Graphic is UiImage)
                {
                    buttons.Add((button, element.Graphic.Rect.ScreenRect, order));
                }
            }

            for (var i = 0; i < buttons.Count; i++)
            {
                // Starting at i + 1 compares each pair once and no button with itself.
                for (var j = i + 1; j < buttons.Count; j++)
                {
                    var a = buttons[i].Area;
                    var b = buttons[j].Area;
                    var width = Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X);
                    var height = Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y);
                    // More than one unit must be shared both ways, so touching edges and rounding
                    // pass. Areas spanning 0 to 100 and 99.5 to 200 share 0.5 and are fine; with
                    // the second starting at 90 they share 10 and are reported if their heights
                    // meet too. Areas that lie apart give a negative size.
                    if (width > 1f && height > 1f)
                    {
                        problems.Add($"{where}: the buttons {PathOf(buttons[i].Button.SceneObject)} and {PathOf(buttons[j].Button.SceneObject)} overlap");
                    }
                }
            }

            // A label (not a button's own) that a button drawn after it covers is hidden: "New best!" under "Retry".
            foreach (var (text, area, textOrder) in texts)
            {
                foreach (var (button, buttonArea, buttonOrder) in buttons)
                {
                    // A button drawn earlier lies beneath the text and hides nothing, and a
                    // button's own label is its child. Text at order 4 under a foreign button at
                    // order 7 is reported.
                    if (buttonOrder > textOrder && !text.Transform.IsChildOf(button.Transform) && Overlap(area, buttonArea))
                    {
                        problems.Add($"{where}: '{text.PlainText.ToString()}' in {PathOf(text.SceneObject)} lies under the button {PathOf(button.SceneObject)}");
                    }
                }
            }
        }

        return problems;
    }

    /// <summary>The screen area the text's lines cover (not its whole box).</summary>
    public static RectF Inked(UiText text)
    {
        var layout = text.Layout;
        // The bounds start inside out, so the first inked line replaces both. If no line has ink,
        // min stays above max and the result is the empty area, which overlaps nothing.
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        for (var i = 0; i < layout.VisibleLineCount && i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Width <= 0f)
            {
                continue;
            }

            // Layout y grows downwards: with baseline 30, ascender 24 and descender 6, the line
            // reaches from 6 to 36 before conversion to the screen.
            var topLeft = text.LayoutPointToScreen(new System.Numerics.Vector2(line.Left, line.Baseline - layout.Ascender));
            var bottomRight = text.LayoutPointToScreen(new System.Numerics.Vector2(line.Left + line.Width, line.Baseline + layout.Descender));
            min = System.Numerics.Vector2.Min(min, topLeft);
            max = System.Numerics.Vector2.Max(max, bottomRight);
        }

        return min.X > max.X ? RectF.Empty : new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Applies the same one-unit margin as the button comparison in Problems, so a change to one
    /// belongs in both.
    /// </summary>
    public static bool Overlap(RectF a, RectF b)
    {
        var width = Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X);
        var height = Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y);
        return width > 1f && height > 1f;
    }

    /// <summary>Visible texts that are another language's translation and not one of <paramref name="language"/>'s: left over from before a switch.</summary>
    public static List<string> LeftoverTexts(GameWorld world, string where, string language)
    {
        // Words shared between languages land in both sets and are not reported. The language must
        // equal a table's asset name; otherwise its own set stays empty and any translated text
        // counts as left over.
        var own = new HashSet<string>(StringComparer.Ordinal);
        var others = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in Tallowick.Key.FindAll<Tallowick.Localization.Localization>())
        {
            foreach (var text in table.Values)
            {
                (table.AssetName == language ? own : others).Add(text);
            }
        }

        var problems = new List<string>();
        var canvases = new List<Canvas>();
        world.FindObjectsOfType(canvases);
        foreach (var canvas in canvases)
        {
            canvas.BuildElements();
            foreach (var element in canvas.Elements)
            {
                if (element.Alpha >= VISIBLE_ALPHA && element.Graphic is UiText text)
                {
                    var shown = text.PlainText.ToString();
                    // The lower-case lookup accepts a word drawn in capitals: "MENU" passes when
                    // the language's own table holds "menu", even if another table holds "MENU".
                    if (others.Contains(shown) && !own.Contains(shown) && !own.Contains(shown.ToLowerInvariant()))
                    {
                        problems.Add($"{where}: '{shown}' in {PathOf(text.SceneObject)} is still in another language");
                    }
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// One letter or digit is enough: "3" counts as a word, "!" does not.
    /// </summary>
    private static bool HasWord(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (char.IsLetterOrDigit(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Null characters count as blank like white space, and an empty text is blank too.
    /// </summary>
    private static bool IsBlank(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c) && c != '\0')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Climbs to the root and puts each parent in front, giving for example "Canvas/Buttons/Retry",
    /// so equal object names can be told apart in a message.
    /// </summary>
    private static string PathOf(Engine.Scenes.SceneObject sceneObject)
    {
        var path = new StringBuilder(sceneObject.Name);
        for (var parent = sceneObject.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            path.Insert(0, parent.SceneObject.Name + "/");
        }

        return path.ToString();
    }
}
