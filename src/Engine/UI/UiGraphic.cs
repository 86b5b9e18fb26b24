using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Base of everything an interface canvas draws. Its colour is the designer's; controls multiply a
/// transition tint on top of it, so a button's state colours never overwrite the graphic's own colour.
/// </summary>
public abstract class UiGraphic : Component
{
    private UiRect? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; a graphic that is hit blocks what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied with <see cref="Color"/>; set by controls for their state transitions.</summary>
    public Color Tint { get; set; } = Color.White;

    public UiRect Rect => rect ??= UiRect.Of(SceneObject);

    /// <summary>The colour to draw with: colour, tint and the alpha inherited from canvas groups.</summary>
    public Color DrawColor(float inheritedAlpha)
    {
        var color = Color.Multiply(Tint);
        return color with { A = color.A * inheritedAlpha };
    }

    /// <summary>Whether a screen point hits this graphic; by default anywhere in its rectangle.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => Rect.ScreenRect.Contains(screenPoint);

    protected internal override void OnCreate() => rect ??= UiRect.Of(SceneObject);
}
