using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A component with a tint that colour and alpha tracks and fades can drive. Renderers are driven
/// directly; interface widgets implement this to take part.
/// </summary>
public interface IColorAnimatable
{
    Color Color { get; set; }
}
