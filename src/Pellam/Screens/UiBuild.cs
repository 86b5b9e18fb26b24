using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Text;
using Tallowick.Localization;

/// <summary>Small helpers that compose interface objects: rectangles, labels, images and buttons.</summary>
public static class UiBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A rectangle anchored at one point of its parent, <paramref name="size"/> reference pixels big.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var item = new SceneObject(name);
        var rect = UiRect.Of(item);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        ArtShapes.Attach(parent, item);
        return item;
    }

    /// <summary>A rectangle that fills its parent, less <paramref name="inset"/> pixels on each side.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0f)
    {
        var item = new SceneObject(name);
        var rect = UiRect.Of(item);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Centre;
        rect.SizeDelta = new Vector2(-inset * 2f, -inset * 2f);
        ArtShapes.Attach(parent, item);
        return item;
    }

    /// <summary>
    /// A label that wraps between words and shrinks, down to <see cref="MINIMUM_TEXT_SHARE"/> of
    /// <paramref name="size"/>, until its text fits. A text that is a translation key is shown translated
    /// and follows every change of language; any other text shows as it is.
    /// </summary>
    public static UiText Label(SceneObject owner, string text, float size, Color color, bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var label = owner.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.MaximumSize = size;
        label.MinimumSize = Math.Min(size, Math.Max(MINIMUM_TEXT_SIZE, size * MINIMUM_TEXT_SHARE));
        label.BestFit = true;
        label.Wrap = true;
        label.Color = color;
        label.Bold = bold;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Middle;
        // Only keys are watched: a counter's text changes every frame and must not be looked up each time.
        if (Localization.ContainsID(text))
        {
            owner.AddComponent<LocalizedText>().text = label;
        }

        return label;
    }

    /// <summary>Room between a button's edge and its label, as a share of the button's height.</summary>
    public const float BUTTON_LABEL_INSET = 0.1f;

    /// <summary>The share of its size that a label may shrink to when its text is long.</summary>
    public const float MINIMUM_TEXT_SHARE = 0.45f;

    /// <summary>Reference pixels below which no label shrinks: smaller is hard to read on a phone.</summary>
    public const float MINIMUM_TEXT_SIZE = 22f;

    public static UiImage Image(SceneObject owner, Sprite sprite, Color color)
    {
        var image = owner.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>A capsule button with a bold label; returns the button for wiring its click.</summary>
    public static Button Button(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color color, Color textColor)
    {
        var item = Rect(parent, name, anchor, position, size);
        Image(item, Sprite.Capsule, color);
        // Kept off the capsule's rounded edge, so a label that wraps stays inside the button.
        var labelObject = Fill(item, "Label", size.Y * BUTTON_LABEL_INSET);
        Label(labelObject, text, size.Y * 0.42f, textColor, bold: true);
        return item.AddComponent<Button>();
    }

    /// <summary>
    /// Makes <paramref name="screen"/> a screen the keyboard and pad move through: the focus starts on
    /// <paramref name="first"/> (the first control in reading order when null), and Escape or the pad's
    /// back button presses <paramref name="back"/>, as a click on it would.
    /// </summary>
    public static FocusScope Focus(SceneObject screen, Button? back, Selectable? first = null)
    {
        var scope = screen.GetComponent<FocusScope>() ?? screen.AddComponent<FocusScope>();
        scope.BackButton = back;
        scope.FirstSelected = first;
        return scope;
    }

    /// <summary>Shows a choice (a tab, a language, an option) as chosen, in the accent colour, or not.</summary>
    public static void ShowChosen(Button button, bool chosen)
    {
        if (button.SceneObject.GetComponent<UiImage>() is { } image)
        {
            image.Color = chosen ? Palette.UiAccent : Palette.UiSoft;
        }

        if (button.SceneObject.GetComponentInChildren<UiText>() is { } label)
        {
            label.Color = chosen ? Palette.UiAccentText : Palette.UiShadow;
        }
    }
}
