namespace Tallowick.UI;

/// <summary>Which kind of widget a gauge shows its value on.</summary>
public enum MultiDisplayMode
{
    Slider = 0,
    Image = 1,
    Needle = 2,
    Text = 3,
}
