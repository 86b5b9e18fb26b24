using Engine.Rendering;

namespace Engine.UI;

/// <summary>The tints a control's target graphic takes in each state, and how long the change fades.</summary>
public readonly record struct ColorTints(Color Normal, Color Hover, Color Pressed, Color Selected, Color Disabled, float FadeDuration)
{
    public const float DefaultFadeDuration = 0.1f;

    public static readonly ColorTints Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        Color.White,
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        DefaultFadeDuration);

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Hover => Hover,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
