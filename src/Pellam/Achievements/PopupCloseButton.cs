using Engine.Scenes;
using Engine.UI;
using Tallowick.UI;

/// <summary>A button that closes whatever its popup shows, for popups that come without buttons of their own.</summary>
public sealed class PopupCloseButton : Component
{
    public Popup? popup;

    private Action? close;

    protected override void OnCreate()
    {
        close = Close;
        GetComponent<Button>()?.OnClick.AddListener(close);
    }

    protected override void OnDestroy()
    {
        if (close is not null)
        {
            GetComponent<Button>()?.OnClick.RemoveListener(close);
        }
    }

    private void Close() => popup?.HideCurrent();
}
