using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// A bobbing arrow over the live basket, shown in a wide (landscape) view, where the baskets of the parts
/// beside the played one are on screen too; a portrait view frames one basket and needs no marker.
/// </summary>
public sealed class LiveBasketMarker : Component, IFrameUpdate
{
    /// <summary>Metres the arrow bobs up and down, and bobs per second.</summary>
    public const float BOB_HEIGHT = 0.12f;
    public const float BOB_RATE = 1.5f;

    public SpriteRenderer? arrow;
    private Vector2 rest;
    private bool restRecorded;
    private int paletteVersion = -1;

    public void OnFrame()
    {
        if (arrow is null)
        {
            return;
        }

        if (!restRecorded)
        {
            rest = arrow.Transform.LocalPosition;
            restRecorded = true;
        }

        if (paletteVersion != AccessibilityOptions.Version)
        {
            paletteVersion = AccessibilityOptions.Version;
            arrow.Color = AccessibilityOptions.Palette.Marker;
            arrow.OutlineColor = AccessibilityOptions.Palette.MarkerOutline;
        }

        var wide = World.Rendering.MainCamera is { Aspect: > 1f };
        arrow.Enabled = wide;
        if (wide)
        {
            // Held still for a player who asked for less motion.
            var bob = AccessibilityOptions.ReduceMotion ? 0f : MathF.Sin((float)(World.Time.UnscaledTime * BOB_RATE) * MathF.Tau) * BOB_HEIGHT;
            arrow.Transform.LocalPosition = rest + new Vector2(0f, bob);
        }
    }
}
