using Engine.Scenes;
using Tallowick.UI;

namespace Tallowick.Achievements;

/// <summary>Lists achievements: one copy of the display template per achievement under the layout.</summary>
public class AchievementListDisplay : DisplayBehaviour
{
    /// <summary>For generating the achievement list items.</summary>
    public SceneObject? displayTemplate;

    /// <summary>The layout to create achievements under.</summary>
    public Transform? layout;

    /// <summary>If we should automatically find all achievement objects.</summary>
    public bool autoFindAchievements = true;

    /// <summary>All of the achievements that we find.</summary>
    public BaseAchievement[] achievements = [];

    /// <summary>Rebuilds the list from <see cref="achievements"/>.</summary>
    public void BuildList()
    {
        if (layout is null || displayTemplate is null)
        {
            return;
        }

        for (var i = layout.ChildCount - 1; i >= 0; i--)
        {
            World.Destroy(layout.GetChild(i).SceneObject);
        }

        for (var i = 0; i < achievements.Length; i++)
        {
            var item = World.Instantiate(displayTemplate, layout.SceneObject);
            item.GetComponent<AchievementDisplay>()?.Initialize(achievements[i]);
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!autoFindAchievements)
        {
            BuildList();
            return;
        }

        Key.InvokeOnKeysReady(() =>
        {
            if (IsDestroyed)
            {
                return;
            }

            achievements = Key.FindAll<BaseAchievement>();
            BuildList();
        });
    }
}
