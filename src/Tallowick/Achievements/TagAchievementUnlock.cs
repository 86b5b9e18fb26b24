using Engine.Scenes;
using Tallowick.Entities;

namespace Tallowick.Achievements;

/// <summary>Unlocks the connection's entity once the achievement is completed.</summary>
public class TagAchievementUnlock : Tag
{
    public BaseAchievement? achievement;

    public override void Run(TemplateConnection connection, SceneObject target)
    {
        if (!connection.IsUnlocked() && achievement is { Completed: true })
        {
            connection.Unlock();
        }
    }
}
