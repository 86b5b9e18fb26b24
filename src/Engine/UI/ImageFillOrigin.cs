namespace Engine.UI;

/// <summary>Where a fill starts: the edge a linear fill grows from, or the edge a radial sweep starts at.</summary>
public enum ImageFillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
