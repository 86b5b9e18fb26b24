/*
 * Turns the chosen DisplayType into one change to the text, image or active state of its own
 * object. OnCreate must run first, as it looks up both targets and the starting colour;
 * ShowEntityInfo then reads the entity, and ShowValue picks the output by the value's run-time
 * type. A missing text or image is skipped without an error.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;

namespace Tallowick.Entities;

/// <summary>Shows one piece of an entity on its object's text or image: its name, description, kind, a data value or colour.</summary>
public class EntityInfoDisplay : EntityDisplay
{
    /// <summary>The set display type.</summary>
    public DisplayType type = DisplayType.Name;

    /// <summary>The information to display from the given entity.</summary>
    public string displayKey = string.Empty;

    private UiText? text;
    private UiImage? image;
    private Color startColor = Color.White;

    protected override void OnCreate()
    {
        text = GetComponent<UiText>();
        image = GetComponent<UiImage>();
        // The image's colour comes before the text's, matching the order in SetColor.
        startColor = image?.Color ?? text?.Color ?? Color.White;
    }

    public override void ShowEntityInfo(Entity entity)
    {
        this.entity = entity;
        switch (type)
        {
            case DisplayType.Name:
                SetText(entity.Name);
                break;
            case DisplayType.Description:
                SetText(entity.description);
                break;
            case DisplayType.Type:
                SetText(entity.parent?.Name ?? string.Empty);
                break;
            case DisplayType.Value:
                ShowValue(entity.GetData<object?>(displayKey, null));
                break;
            case DisplayType.Enable:
                // A missing key reads as false and hides the object.
                SceneObject.SetActive(entity.GetData(displayKey, false));
                break;
            case DisplayType.Color:
                // Tints from the starting colour, not the current one, so showing entities
                // repeatedly doesn't compound the tint.
                SetColor(startColor.Multiply(entity.GetDataFromParent(displayKey, Color.White)));
                break;
            default:
                Log.Error(Name + " is trying to display entity info but failed");
                break;
        }
    }

    private void ShowValue(object? value)
    {
        switch (value)
        {
            // Without an image, a sprite falls through to the text cases below.
            case Sprite sprite when image is not null:
                image.Sprite = sprite;
                break;
            // Replaces the colour outright, with no tint from startColor.
            case Color color:
                SetColor(color);
                break;
            // The invariant culture shows 1.5 as "1.5" whatever the player's language.
            case IFormattable formattable:
                SetText(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                // A missing value gives an empty string, which clears the previous entity's text.
                SetText(value?.ToString() ?? string.Empty);
                break;
        }
    }

    private void SetText(string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    private void SetColor(Color color)
    {
        if (image is not null)
        {
            image.Color = color;
        }
        else if (text is not null)
        {
            text.Color = color;
        }
    }
}
