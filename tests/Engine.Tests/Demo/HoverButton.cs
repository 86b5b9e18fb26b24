/*
 * Turns pointer input into hover, press and click states for a sprite in the world. OnFrame tests
 * the pointer against the sprite's rectangle, follows the left button, then sets colour and scale.
 * A completed click goes through Click, which updates the count, the label and the onClick
 * listeners.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Demo;

/// <summary>A button drawn in the world: lights up under the pointer, darkens while pressed, counts clicks.</summary>
public sealed class HoverButton : Component, IFrameUpdate
{
    public Color normalColor = Color.FromHex("#F2A93B");
    public Color hoverColor = Color.FromHex("#FFD37A");
    public Color pressedColor = Color.FromHex("#C97A12");
    public TextRenderer? label;
    public string labelFormat = "Clicked {0}";
    public readonly CallbackList onClick = new();
    private SpriteRenderer? sprite;
    private bool pressedInside;

    public int Clicks { get; private set; }

    public bool Hovered { get; private set; }

    protected override void OnCreate() => sprite = GetComponent<SpriteRenderer>();

    public void OnFrame()
    {
        var camera = World.Rendering.MainCamera;
        if (sprite is null || camera is null)
        {
            return;
        }

        var input = World.Input;
        var pointer = camera.ScreenToWorld(input.MousePosition);
        // Half extents use the current scale: a 5 by 1.4 sprite gives 2.5 by 0.7, or 2.65 by 0.742
        // while enlarged. Rotation is not taken into account.
        var half = sprite.Size * Transform.LossyScale * 0.5f;
        var local = pointer - Transform.Position;
        Hovered = input.MousePresent && MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;

        if (Hovered && input.GetMouseButtonDown(MouseButton.Left))
        {
            pressedInside = true;
        }

        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            // A click needs both press and release over the button.
            if (pressedInside && Hovered)
            {
                Click();
            }

            // Cleared on release anywhere, so a press dragged off the button is forgotten.
            pressedInside = false;
        }

        sprite.Color = pressedInside && Hovered ? pressedColor : Hovered ? hoverColor : normalColor;
        Transform.LocalScale = Hovered ? new Vector2(1.06f) : Vector2.One;
    }

    private void Click()
    {
        // Counted first, so listeners see the new total.
        Clicks++;
        if (label is not null)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, labelFormat, Clicks);
        }

        onClick.Invoke();
    }
}
