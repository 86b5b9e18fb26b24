using System.Numerics;
using Engine.Scenes;
using Engine.UI;

/// <summary>
/// Gives the notice's text the picture's room while a notice has no picture (or it has not arrived), so
/// the card has no empty hole; the text moves back under the picture when one is shown.
/// </summary>
public sealed class WelcomeNoticeLayout : Component, IFrameUpdate
{
    public SceneObject? picture;
    public UiRect? text;
    public Vector2 textPosition;
    public Vector2 textSize;
    public Vector2 textPositionAlone;
    public Vector2 textSizeAlone;

    private int shown = -1;

    public void OnFrame()
    {
        if (picture is null || text is null)
        {
            return;
        }

        var withPicture = picture.ActiveSelf ? 1 : 0;
        if (withPicture == shown)
        {
            return;
        }

        shown = withPicture;
        text.AnchoredPosition = withPicture == 1 ? textPosition : textPositionAlone;
        text.SizeDelta = withPicture == 1 ? textSize : textSizeAlone;
    }
}
