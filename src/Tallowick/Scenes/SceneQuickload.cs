using Engine.Input;
using Engine.Scenes;

namespace Tallowick.Scenes;

/// <summary>A development aid: the digit keys load the scene of the same build index in place of all scenes.</summary>
public sealed class SceneQuickload : Component, IFrameUpdate
{
    /// <summary>The most scenes the digit keys reach.</summary>
    public const int MaxQuickloadScenes = 10;

    /// <summary>The key for each build index, 0 to 9.</summary>
    public KeyCode[] numberKeys =
    [
        KeyCode.Alpha0, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4,
        KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9,
    ];

    void IFrameUpdate.OnFrame()
    {
        var scenes = World.Scenes;
        var count = Math.Min(Math.Min(scenes.SceneCountInBuildSettings, MaxQuickloadScenes), numberKeys.Length);
        for (var i = 0; i < count; i++)
        {
            if (World.Input.GetKeyDown(numberKeys[i]))
            {
                scenes.LoadSceneAsync(i, LoadSceneMode.Single);
                return;
            }
        }
    }
}
