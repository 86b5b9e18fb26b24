namespace Tallowick.UI;

/// <summary>Which side of a child sets the other.</summary>
public enum AspectFitMode
{
    /// <summary>Width = height × aspect.</summary>
    HeightControlsWidth,

    /// <summary>Height = width × aspect.</summary>
    WidthControlsHeight,
}
