using Engine.Scenes;

namespace Tallowick.Entities;

/// <summary>Builds one card per entity of a type (every descendant of <see cref="displaytype"/>), ordered by asset name.</summary>
public class EntityDisplayPopulator : Component
{
    /// <summary>The parent type whose descendants get cards.</summary>
    public Entity? displaytype;

    /// <summary>Receives the cards.</summary>
    public Transform? contentContainer;

    /// <summary>The card made for each entity.</summary>
    public EntityDisplayController? displayTemplate;

    /// <summary>The cards made, in order.</summary>
    public readonly List<EntityDisplayController> displays = [];

    protected override void OnCreate() => Key.InvokeOnKeysReady(Populate);

    public void Populate()
    {
        if (IsDestroyed || displaytype is null || contentContainer is null || displayTemplate is null)
        {
            return;
        }

        var members = new List<Entity>();
        var all = Key.FindAll<Entity>();
        for (var i = 0; i < all.Length; i++)
        {
            if (!ReferenceEquals(all[i], displaytype) && all[i].id != displaytype.id && all[i].IsEntity(displaytype))
            {
                members.Add(all[i]);
            }
        }

        members.Sort(static (a, b) => string.CompareOrdinal(a.AssetName, b.AssetName));
        for (var i = contentContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = contentContainer.GetChild(i).SceneObject;
            child.SetActive(false);
            World.Destroy(child);
        }

        displays.Clear();
        for (var i = 0; i < members.Count; i++)
        {
            var card = World.Instantiate(displayTemplate.SceneObject, contentContainer.SceneObject);
            var controller = card.GetComponent<EntityDisplayController>()!;
            controller.Initialize(members[i]);
            displays.Add(controller);
        }
    }
}
