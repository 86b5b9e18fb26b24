using Engine.Scenes;
using Tallowick.Scenes;

/// <summary>
/// The first scene: it makes the services and the loading screen, which stay for the whole run, and moves
/// on to the menu once the content is ready.
/// </summary>
public static class StartupScene
{
    public const string Name = GameScenes.Startup;

    public static void Build(Scene scene)
    {
        GameServices.Ensure(scene.World);
        var builder = scene.CreateObject("Scene Builder").AddComponent<SceneBuilder>();
        builder.sceneName = Name;
        scene.CreateObject("Startup").AddComponent<StartupFlow>();
    }
}
