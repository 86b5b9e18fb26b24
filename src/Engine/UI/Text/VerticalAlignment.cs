/*
 * Tells TextLayout.PlaceLines where the kept lines sit within the rectangle's height.
 */
namespace Engine.UI.Text;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
