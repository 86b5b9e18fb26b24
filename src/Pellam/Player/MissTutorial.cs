using Engine.Core;
using Engine.Scenes;
using Tallowick;
using Tallowick.Events;

/// <summary>
/// On one map part: the first time a run ends there, shows the miss hint. The stored-settings flag
/// "MissTutorial" makes it a once-per-installation hint.
/// </summary>
public sealed class MissTutorial : Component
{
    public const string MISS_TUTORIAL_KEY = "MissTutorial";

    public MapPart? mapPart;
    public EventHandlerBasic failListener = new();
    public GlobalEvent? helpShowEvent;

    /// <summary>Also called when the hint shows, for scenes that show it directly.</summary>
    public CallbackList onShow = new();

    protected override void OnCreate() => failListener.Initialize(SceneObject, _ => Check());

    protected override void OnDestroy() => failListener.Destroy();

    public void Check()
    {
        if (MapGenerator.Instance?.currentPart is { } current && current == mapPart && PersistentData.GetInt(MISS_TUTORIAL_KEY, 0) == 0)
        {
            Show();
        }
    }

    public void Show()
    {
        PersistentData.SetInt(MISS_TUTORIAL_KEY, 1);
        helpShowEvent?.InvokeGlobal();
        onShow.Invoke();
    }
}
