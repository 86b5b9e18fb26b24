using Engine.Scenes;
using Tallowick.Entities;

namespace Tallowick.Scoring;

/// <summary>Unlocks the connection's entity once the ranking's current rank reaches <see cref="level"/>.</summary>
public class TagRankUnlock : Tag
{
    public Ranking? ranking;

    /// <summary>The rank index that unlocks.</summary>
    public int level;

    public override void Run(TemplateConnection connection, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (connection.IsUnlocked())
        {
            return;
        }

        if (ranking?.CurrentRank is { } rank && rank.Index >= level)
        {
            connection.Unlock();
        }
    }
}
