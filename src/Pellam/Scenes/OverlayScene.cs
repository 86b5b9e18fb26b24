using Engine.Scenes;
using Tallowick.Notifications;
using Tallowick.Scenes;

/// <summary>
/// The companion scene the menu and the game load beside them: announcements (achievements, rank-ups),
/// prompts and the backend's popups that may appear over either, and the settings screen either opens.
/// </summary>
public static class OverlayScene
{
    public const string Name = GameScenes.Overlay;

    public static void Build(Scene scene)
    {
        var builder = scene.CreateObject("Scene Builder").AddComponent<SceneBuilder>();
        builder.sceneName = Name;
        GameAchievements.BuildAnnouncements(scene);
        RatePromptBuilder.Build(scene, GameContent.Find<RateAppController>(GameAssetNames.RATE_APP));
        SettingsScreenBuilder.Build(scene);
        BackendPopupBuilder.Build(scene);
    }
}
