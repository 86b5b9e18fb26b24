namespace Engine.UI;

/// <summary>
/// One graphic of a canvas in drawing order, with what its ancestors impose: the clip of enclosing masks
/// (in screen pixels), the product of canvas-group alphas and whether the pointer may hit it.
/// </summary>
public readonly record struct UiElement(UiGraphic Graphic, RectF Clip, bool Clipped, float Alpha, bool BlocksPointer);
