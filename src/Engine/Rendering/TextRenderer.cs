using Engine.Core;

namespace Engine.Rendering;

/// <summary>Text drawn in the world, centred (or aligned) on its object, <see cref="FontSize"/> world units tall.</summary>
public sealed class TextRenderer : Renderer
{
    private string text = string.Empty;

    public string Text
    {
        get => text;
        set
        {
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value ?? string.Empty;
                TextVersion++;
                TextChanged.Invoke();
            }
        }
    }

    /// <summary>Called after the text changed.</summary>
    public CallbackList TextChanged { get; } = new();

    /// <summary>Grows when the text changes, so the backend re-encodes only then.</summary>
    public int TextVersion { get; private set; }

    public float FontSize { get; set; } = 0.5f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>An outline in world units drawn behind the text for legibility (0 for none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;
}
