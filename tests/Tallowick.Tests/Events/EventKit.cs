using Engine.Core;
using Engine.Scenes;
using Tallowick.Events;

namespace Tallowick.Tests.Events;

/// <summary>Small builders shared by the event and timing tests.</summary>
internal static class EventKit
{
    /// <summary>A quiet event made in code, as content would make it (debug off).</summary>
    public static T NewEvent<T>(string name, int id = 4900) where T : GlobalEvent, new() =>
        new() { Name = name, id = id, debug = false };

    public static GlobalEvent NewEvent(string name, int id = 4900) => NewEvent<GlobalEvent>(name, id);

    /// <summary>
    /// A live object whose components are configured before they come alive: built inactive, configured,
    /// then activated, as a scene builder's object would be.
    /// </summary>
    public static SceneObject Live(GameWorld world, string name, Action<SceneObject> configure, SceneObject? parent = null)
    {
        var sceneObject = world.CreateObject(name, parent);
        sceneObject.SetActive(false);
        configure(sceneObject);
        sceneObject.SetActive(true);
        return sceneObject;
    }

    /// <summary>A handler for <paramref name="key"/> that writes what it hears into <paramref name="heard"/>.</summary>
    public static EventHandlerAdvanced Handler(Key key, List<string> heard, string label, VariableType type = VariableType.None)
    {
        var handler = new EventHandlerAdvanced { eventKey = key, parameterType = type };
        handler.AddListener(() => heard.Add(label));
        if (type != VariableType.None)
        {
            handler.AddListener<object>(value => heard.Add(label + ":" + value));
        }

        return handler;
    }
}
