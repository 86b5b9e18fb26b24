using System.Collections;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.Scenes;

/// <summary>Shows the active scene's name, or a text chosen for it, a moment after each scene start.</summary>
public sealed class SceneText : Component
{
    /// <summary>Seconds to wait before reading the active scene, so a scene just asked for has become active.</summary>
    public const float UpdateDelay = 0.25f;

    /// <summary>If we should just display the scene name.</summary>
    public bool useSceneName;

    /// <summary>All of the scene text values.</summary>
    public SceneTextConversion[] sceneTextConversions = [];

    /// <summary>The text widget on this object.</summary>
    public UiText? text;

    private Action? startUpdate;

    /// <summary>Starts the delayed update (while the object is active).</summary>
    public void StartUpdate()
    {
        if (IsActiveAndEnabled)
        {
            StartRoutine(UpdateAfterDelay());
        }
    }

    /// <summary>Shows the text for the active scene now.</summary>
    public void UpdateText()
    {
        var active = World.Scenes.ActiveScene;
        if (text is null || active is null)
        {
            return;
        }

        if (useSceneName)
        {
            text.Text = active.Name;
            return;
        }

        for (var i = 0; i < sceneTextConversions.Length; i++)
        {
            var conversion = sceneTextConversions[i];
            if (conversion is not null && conversion.sceneName == active.Name)
            {
                text.Text = conversion.textValue;
            }
        }
    }

    protected override void OnCreate()
    {
        text ??= GetComponent<UiText>();
        startUpdate ??= StartUpdate;
        SceneControls.onSceneStart += startUpdate;
    }

    protected override void OnEnable() => StartUpdate();

    protected override void OnDestroy() => SceneControls.onSceneStart -= startUpdate;

    private IEnumerator UpdateAfterDelay()
    {
        yield return new WaitForSeconds(UpdateDelay);
        UpdateText();
    }
}
