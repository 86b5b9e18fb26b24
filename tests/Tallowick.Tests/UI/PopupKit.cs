using Engine.Scenes;
using Engine.UI;
using Tallowick.Tests.Support;
using Tallowick.UI;

namespace Tallowick.Tests.UI;

/// <summary>A started game with a sequence manager and popups built from plain widgets, and a log of what they showed.</summary>
internal sealed class PopupKit : IDisposable
{
    public PopupKit()
    {
        (Test, Canvas) = UiKit.Game();
        Test.Host.FrameSeconds = FrameSeconds;
        Test.World.CreateObject("Sequence").AddComponent<SequenceManager>();
        Popup.OnShowPopupEvent += Record;
    }

    public const float FrameSeconds = 0.1f;

    public TestWorld Test { get; }

    public SceneObject Canvas { get; }

    /// <summary>Titles in the order popups were asked to show.</summary>
    public List<string> Shown { get; } = [];

    public SequenceManager Sequence => SequenceManager.Instance!;

    public Popup AddPopup(string type)
    {
        var world = Test.World;
        var root = world.CreateObject("Popup " + type, Canvas);
        var popup = root.AddComponent<Popup>();
        popup.popupType = type;
        popup.title = world.CreateObject("Title", root).AddComponent<UiText>();
        popup.message = world.CreateObject("Message", root).AddComponent<UiText>();
        popup.icon = world.CreateObject("Icon", root).AddComponent<UiImage>();
        var row = world.CreateObject("Buttons", root);
        popup.confirmButton = world.CreateObject("Confirm", row).AddComponent<Button>();
        popup.cancelButton = world.CreateObject("Cancel", row).AddComponent<Button>();
        popup.additionalContentParent = world.CreateObject("Content", root).Transform;
        Test.Host.Step();
        return popup;
    }

    public static PopupBuilder Builder(int id, string title, int priority = 1, string type = "Main") =>
        new() { id = id, Name = title, title = title, priority = priority, popupType = type };

    /// <summary>Presses confirm (or the close control) on whatever each popup shows, until the queue is empty or the frames run out.</summary>
    public void DismissAll(Popup popup, int frames = 200)
    {
        for (var i = 0; i < frames && Sequence.queue.Count > 0; i++)
        {
            if (popup.IsShowing && popup.Current is not null)
            {
                if (popup.confirmButton!.SceneObject.ActiveSelf)
                {
                    popup.confirmButton.Press();
                }
                else
                {
                    popup.HideCurrent();
                }
            }

            Test.Host.Step();
        }
    }

    public void Dispose()
    {
        Popup.OnShowPopupEvent -= Record;
        Test.Dispose();
    }

    private void Record(IPopupData data) => Shown.Add(data.Title ?? "(none)");
}
