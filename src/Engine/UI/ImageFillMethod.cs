namespace Engine.UI;

/// <summary>How an image shows a partial <see cref="UiImage.FillAmount"/>.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image shows whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, as a pie.</summary>
    Radial,
}
