using Engine.Core;
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Assets;

namespace Tallowick.Events;

/// <summary>
/// A message by method name, authored once and sent from callback lists to a target's object, its
/// ancestors or its descendants, with or without a value.
/// </summary>
public sealed class MessagePacket : DataAsset, IContentAsset
{
    public bool debug;

    /// <summary>The name of the method the receiving components run.</summary>
    public string methodName = string.Empty;

    public MessageType type = MessageType.DIRECT;

    public MessageOptions options = MessageOptions.RequireReceiver;

    /// <summary>Whether the value goes with the message.</summary>
    public bool sendValue;

    public DynamicValue value = new();

    /// <summary>Sends the message with the current <see cref="value"/>.</summary>
    public void Send(Component target) => Send(target, value.Value);

    /// <summary>Sends the message by <see cref="type"/>; <paramref name="value"/> goes along only when <see cref="sendValue"/> is set.</summary>
    /// <exception cref="InvalidOperationException">A receiver is required and no component answered.</exception>
    public void Send(Component target, object? value)
    {
        ArgumentNullException.ThrowIfNull(target);
        var argument = sendValue ? value : null;
        var sceneObject = target.SceneObject;
        var delivered = type switch
        {
            MessageType.UPWARDS => SendUpwards(sceneObject, argument),
            MessageType.BROADCAST => Broadcast(sceneObject, argument),
            _ => sceneObject.SendMessage(methodName, argument),
        };

        if (!delivered && options == MessageOptions.RequireReceiver)
        {
            throw new InvalidOperationException("SendMessage " + methodName + " has no receiver on '" + sceneObject.Name + "'.");
        }

        if (debug)
        {
            Log.Info("Sent message " + methodName + " to " + target.Name);
        }
    }

    /// <summary>Hands <paramref name="key"/> to the target's message receiver, if it has one.</summary>
    public void SendToReceivers(Component target, string key)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.GetComponent<MessageReceiver>()?.TriggerMessage(key);
    }

    public void ReadContent(AssetReader reader)
    {
        debug = reader.GetBool("debug", debug);
        methodName = reader.RequireString("methodName");
        type = reader.GetEnum("type", type);
        options = reader.GetEnum("options", options);
        sendValue = reader.GetBool("sendValue", sendValue);
        value = reader.GetDynamicValue("valueType", "value", value);
    }

    private bool SendUpwards(SceneObject sceneObject, object? argument)
    {
        var delivered = false;
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            delivered |= t.SceneObject.SendMessage(methodName, argument);
        }

        return delivered;
    }

    private bool Broadcast(SceneObject sceneObject, object? argument)
    {
        var delivered = sceneObject.SendMessage(methodName, argument);
        for (var i = 0; i < sceneObject.Transform.ChildCount; i++)
        {
            delivered |= Broadcast(sceneObject.Transform.GetChild(i).SceneObject, argument);
        }

        return delivered;
    }
}
