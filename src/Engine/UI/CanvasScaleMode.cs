namespace Engine.UI;

/// <summary>How a canvas turns its reference resolution into a scale for the actual screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area fits on screen (the smaller of the width and height ratios).</summary>
    Fit,

    /// <summary>The reference area covers the screen (the larger ratio); parts may fall outside.</summary>
    Fill,

    /// <summary>Blends the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height), logarithmically.</summary>
    MatchWidthOrHeight,

    /// <summary>One unit is <see cref="Canvas.ConstantScale"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
}
