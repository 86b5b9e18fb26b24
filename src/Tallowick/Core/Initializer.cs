using Engine.Logging;
using Engine.Scenes;

namespace Tallowick;

/// <summary>
/// Initialises other components (its receivers) at the point of start-up chosen by
/// <see cref="initializeMethod"/>, so a scene can order what must be ready before what.
/// </summary>
public sealed class Initializer : Component, IInitializable
{
    /// <summary>Initialise receivers even if they report being initialised.</summary>
    public bool forceReceiverInitialization;

    /// <summary>Collect receivers from this object and its children instead of <see cref="receiverObjects"/>.</summary>
    public bool findReceiversOnInitialize;

    public InitializeMethod initializeMethod = InitializeMethod.WhenLoaded;

    /// <summary>Scene objects or components that are, or carry, an <see cref="IInitializable"/>.</summary>
    public object?[] receiverObjects = [];

    public IInitializable[] receivers = [];

    /// <summary>Always false, so an initializer that is itself a receiver runs every time it is asked.</summary>
    public bool Initialized => false;

    public void Initialize()
    {
        receivers = findReceiversOnInitialize ? FindReceivers() : ResolveReceivers();
        for (var i = 0; i < receivers.Length; i++)
        {
            var receiver = receivers[i];

            // An initializer among its own receivers would call itself without end.
            if (ReferenceEquals(receiver, this))
            {
                continue;
            }

            if (forceReceiverInitialization || !receiver.Initialized)
            {
                receiver.Initialize();
            }
        }
    }

    protected override void OnCreate()
    {
        if (initializeMethod == InitializeMethod.WhenLoaded)
        {
            Initialize();
        }
    }

    protected override void OnEnable()
    {
        if (initializeMethod == InitializeMethod.WhenEnabled)
        {
            Initialize();
        }
    }

    protected override void OnStart()
    {
        if (initializeMethod == InitializeMethod.WhenStarted)
        {
            Initialize();
        }
    }

    private IInitializable[] FindReceivers()
    {
        var found = new List<IInitializable>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        return [.. found];
    }

    private IInitializable[] ResolveReceivers()
    {
        var resolved = new List<IInitializable>(receiverObjects.Length);
        for (var i = 0; i < receiverObjects.Length; i++)
        {
            var element = receiverObjects[i];
            if (element is null)
            {
                continue;
            }

            var receiver = element switch
            {
                IInitializable direct => direct,
                SceneObject sceneObject => sceneObject.GetComponent<IInitializable>(),
                Component component => component.SceneObject.GetComponent<IInitializable>(),
                _ => null,
            };

            if (receiver is null)
            {
                var name = element switch
                {
                    SceneObject sceneObject => sceneObject.Name,
                    Component component => component.Name,
                    _ => element.ToString(),
                };
                Log.Error("Cannot convert" + name + " to " + nameof(IInitializable));
                receiverObjects[i] = null;
                continue;
            }

            resolved.Add(receiver);
        }

        return [.. resolved];
    }
}
