using Engine.Scenes;

namespace Tallowick.Events;

/// <summary>Forwards every message key to the message receivers below it (it does not test its own key).</summary>
public class MessageBroadcaster : MessageReceiver
{
    public MessageReceiver[] recievers = [];

    public override void TriggerMessage(string key)
    {
        for (var i = 0; i < recievers.Length; i++)
        {
            recievers[i].TriggerMessage(key);
        }
    }

    protected override void OnCreate()
    {
        var found = new List<MessageReceiver>();
        Collect(SceneObject, found);
        found.Remove(this);
        recievers = [.. found];
    }

    // Children may not count as active yet while this object is being activated, so follow their own
    // active flags: a receiver under a switched-off child is left out.
    private static void Collect(SceneObject sceneObject, List<MessageReceiver> found)
    {
        sceneObject.GetComponents(found);
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveSelf)
            {
                Collect(child, found);
            }
        }
    }
}
