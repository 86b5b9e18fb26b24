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
        SceneObject.GetComponentsInChildren(found);
        found.Remove(this);
        recievers = [.. found];
    }
}
