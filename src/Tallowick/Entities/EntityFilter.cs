using Engine.Scenes;
using Tallowick.Assets;

namespace Tallowick.Entities;

/// <summary>A set of entities of interest; an entity passes when it is, or descends from, one of them.</summary>
public class EntityFilter : Key
{
    /// <summary>The entities that we are interested in.</summary>
    public Entity[] interests = [];

    public virtual bool CheckFilter(Entity? entity)
    {
        if (entity is null)
        {
            return false;
        }

        for (var i = 0; i < interests.Length; i++)
        {
            if (entity.IsEntity(interests[i]))
            {
                return true;
            }
        }

        return false;
    }

    public virtual bool CheckFilter(Identification identification) => CheckFilter(identification.entity);

    /// <summary>False when <paramref name="identification"/> sits on <paramref name="self"/>; otherwise its entity decides.</summary>
    public virtual bool CheckFilter(Identification identification, SceneObject self) =>
        identification.SceneObject != self && CheckFilter(identification.entity);

    /// <summary>True only when every identification passes.</summary>
    public virtual bool CheckFilter(Identification[] identifications, SceneObject self)
    {
        for (var i = 0; i < identifications.Length; i++)
        {
            if (!CheckFilter(identifications[i], self))
            {
                return false;
            }
        }

        return true;
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        reader.GetReferences<Entity>("interests", value => interests = value);
    }
}
