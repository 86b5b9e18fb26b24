/*
 * Builds a canvas with a title, a sliding settings panel and a button that toggles it. Build lays
 * out the screen and connects the widgets with listeners: the slider writes its value to a label,
 * the submitted name becomes a greeting, and the button drives PanelSlide. Rect and Label are the
 * helpers the rest is made of; BuildSlider and BuildInputField use them to assemble a widget and
 * return its component to Build. Offsets down from a top edge are negative.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Text;

namespace Engine.Tests.Demo;

/// <summary>
/// A small interface screen for trying the widgets: a button slides a settings panel in and out; the
/// panel holds a slider with its value and a name field.
/// </summary>
public static class UiDemoContent
{
    private const float PanelWidth = 900;
    private const float PanelHeight = 1000;
    private static readonly Color Accent = new(0.96f, 0.55f, 0.2f);
    private static readonly Color PanelColor = new(0.12f, 0.16f, 0.26f, 0.95f);
    private static readonly Color TrackColor = new(0.3f, 0.34f, 0.45f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.12f);

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("Demo Canvas");
        root.AddComponent<Canvas>().SortOrder = 10;

        var title = Rect(scene, "Title", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -60), new Vector2(-80, 140));
        Label(title, "<b>Pellam</b> <color=#F58C33>interface</color> demo", 72, Color.White, TextAlignment.Center);

        var panel = Rect(scene, "Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        panel.AddComponent<UiImage>().Sprite = new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.06f };
        panel.GetComponent<UiImage>()!.Color = PanelColor;
        var slide = panel.AddComponent<PanelSlide>();
        // Hidden means moved one reference width to the right; the panel is not deactivated, so
        // its PanelSlide can still run.
        slide.HiddenPosition = new Vector2(Canvas.DefaultReferenceWidth, 0);
        slide.ShownPosition = Vector2.Zero;

        // Rows hang from the panel's top edge: the heading covers 50 to 150 below it, and the last
        // row, the greeting, 700 to 860 of the panel's 1000.
        var heading = Rect(scene, "Heading", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(-100, 100));
        Label(heading, "<b>Settings</b>", 60, Color.White, TextAlignment.Left);

        var volumeLabel = Rect(scene, "Volume Label", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -200), new Vector2(-100, 70));
        var volumeText = Label(volumeLabel, "Volume: 50", 44, Color.White, TextAlignment.Left);
        var slider = BuildSlider(scene, panel, new Vector2(0, -300));
        // The range is set before the value, so 50 falls inside it when assigned.
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.Value = 50;
        // Added after the first assignment, so the label's starting text is typed in above and
        // must agree with the value 50.
        slider.OnValueChanged.AddListener(value => volumeText.Text = "Volume: " + value.ToString("0", CultureInfo.InvariantCulture));

        var nameLabel = Rect(scene, "Name Label", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -440), new Vector2(-100, 70));
        Label(nameLabel, "Nickname (letters and digits, 12 at most)", 40, Color.White, TextAlignment.Left);
        var field = BuildInputField(scene, panel, new Vector2(0, -540));
        var greeting = Rect(scene, "Greeting", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -700), new Vector2(-100, 160));
        var greetingText = Label(greeting, string.Empty, 44, Accent, TextAlignment.Left);
        // The name lands inside markup, so the field's alphanumeric content type matters here too.
        // An empty name clears the greeting.
        field.OnSubmit.AddListener(name => greetingText.Text = name.Length == 0 ? string.Empty : "Hello, <b>" + name + "</b>!");

        var toggleButton = Rect(scene, "Panel Button", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(560, 150));
        toggleButton.AddComponent<UiImage>().Sprite = Sprite.Capsule;
        toggleButton.GetComponent<UiImage>()!.Color = Accent;
        var buttonLabel = Rect(scene, "Label", toggleButton, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var buttonText = Label(buttonLabel, "<b>Show settings</b>", 52, Color.White, TextAlignment.Center);
        var button = toggleButton.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            // Toggle changes Shown at once, before the slide ends, so the caption chosen next
            // names the opposite action.
            slide.Toggle();
            buttonText.Text = slide.Shown ? "<b>Hide settings</b>" : "<b>Show settings</b>";
        });
    }

    /// <summary>
    /// Creates a child object and sets its anchors, position and size. The size is added to the
    /// span between the anchors: with equal anchors it is the full size, with stretched ones a
    /// negative value is an inset, so -100 leaves 50 free on each side.
    /// </summary>
    private static SceneObject Rect(Scene scene, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var sceneObject = scene.CreateObject(name, parent);
        var rect = UiRect.Of(sceneObject);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        // An object anchored to its parent's top edge hangs from its own top; anything else is
        // placed by its centre.
        rect.Pivot = new Vector2(0.5f, anchorMin.Y == 1 && anchorMax.Y == 1 ? 1 : 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        return sceneObject;
    }

    private static UiText Label(SceneObject owner, string text, float size, Color color, TextAlignment alignment)
    {
        var label = owner.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    private static Slider BuildSlider(Scene scene, SceneObject panel, Vector2 position)
    {
        var sliderObject = Rect(scene, "Volume", panel, new Vector2(0, 1), new Vector2(1, 1), position, new Vector2(-140, 60));
        var hitArea = sliderObject.AddComponent<UiImage>();
        // Transparent, but it covers the whole slider, 60 high, where the track below takes only
        // the middle 0.3 of that, or 18.
        hitArea.Color = Color.Clear;
        var track = Rect(scene, "Track", sliderObject, new Vector2(0, 0.35f), new Vector2(1, 0.65f), Vector2.Zero, Vector2.Zero);
        track.AddComponent<UiImage>().Sprite = Sprite.Capsule;
        track.GetComponent<UiImage>()!.Color = TrackColor;
        var fill = Rect(scene, "Fill", track, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.AddComponent<UiImage>().Sprite = Sprite.Capsule;
        fill.GetComponent<UiImage>()!.Color = Accent;
        var handleArea = Rect(scene, "Handle Area", sliderObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Zero width between the anchors plus 70, and the slider's height of 60 plus 10, make the
        // handle 70 by 70, so the circle stays round.
        var handle = Rect(scene, "Handle", handleArea, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(70, 10));
        handle.AddComponent<UiImage>().Sprite = Sprite.Circle;

        var slider = sliderObject.AddComponent<Slider>();
        slider.TargetGraphic = handle.GetComponent<UiImage>();
        slider.FillRect = UiRect.Of(fill);
        slider.HandleRect = UiRect.Of(handle);
        return slider;
    }

    private static InputField BuildInputField(Scene scene, SceneObject panel, Vector2 position)
    {
        var fieldObject = Rect(scene, "Nickname", panel, new Vector2(0, 1), new Vector2(1, 1), position, new Vector2(-100, 110));
        fieldObject.AddComponent<UiImage>().Sprite = new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.2f };
        var textObject = Rect(scene, "Text", fieldObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, -20));
        var text = Label(textObject, string.Empty, 48, Ink, TextAlignment.Left);
        // Uses the same rectangle as the text, 30 in from the sides and 10 from top and bottom, so
        // the hint appears where the typed name will.
        var placeholderObject = Rect(scene, "Placeholder", fieldObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, -20));
        var placeholder = Label(placeholderObject, "Type a name…", 48, new Color(0.5f, 0.5f, 0.55f), TextAlignment.Left);

        var field = fieldObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        // This and the length of 12 must agree with the rule that Build prints above the field.
        field.ContentType = InputContentType.Alphanumeric;
        field.MaxLength = 12;
        return field;
    }
}
