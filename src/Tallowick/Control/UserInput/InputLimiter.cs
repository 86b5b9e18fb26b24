using Engine.Scenes;

namespace Tallowick.Control.UserInput;

/// <summary>
/// Lets the player press only one highlighted control, to guide them: a full-screen overlay takes every
/// touch, and a copy of the chosen control sits on top of it, over the original. Pressing the copy does
/// what the original does, then closes the overlay.
/// </summary>
public sealed class InputLimiter : Singleton<InputLimiter>
{
    /// <summary>The overlay's place among touch areas: above every ordinary control.</summary>
    public const int DefaultOverlayOrder = 1000;

    public int overlayOrder = DefaultOverlayOrder;

    private readonly List<TouchArea> cloneAreas = [];
    private TouchArea? blocker;

    /// <summary>Whether the overlay is showing a limited control.</summary>
    public bool IsLimiting => SceneObject.ActiveSelf && SceneObject.Transform.ChildCount > 0;

    /// <summary>
    /// Opens the overlay with a copy of <paramref name="component"/>'s object placed over it and returns the
    /// copy's matching component. A click on the copy closes the overlay, then runs <paramref name="onButtonClick"/>.
    /// </summary>
    public T Limit<T>(T component, Action? onButtonClick = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (blocker is not null)
        {
            blocker.order = overlayOrder;
        }

        SceneObject.SetActive(true);
        var source = component.SceneObject;
        var index = IndexOf(source, component);
        var clone = World.Instantiate(source, SceneObject);
        Place(source, clone);

        cloneAreas.Clear();
        clone.GetComponentsInChildren(cloneAreas, includeInactive: true);
        for (var i = 0; i < cloneAreas.Count; i++)
        {
            cloneAreas[i].order = overlayOrder + 1;
        }

        cloneAreas.Clear();
        if (clone.GetComponent<IClickSource>() is { } button)
        {
            button.OnClick.AddListener(OnButtonPress);
            if (onButtonClick is not null)
            {
                button.OnClick.AddListener(onButtonClick);
            }
        }

        return (T)clone.GetComponentAt(index);
    }

    /// <summary>Closes the overlay and removes every copy on it.</summary>
    public void OnButtonPress()
    {
        SceneObject.SetActive(false);
        var transform = SceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            World.Destroy(transform.GetChild(i).SceneObject);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The overlay takes every touch that misses the highlighted copy.
        blocker = GetComponent<TouchArea>() ?? SceneObject.AddComponent<TouchArea>();
        blocker.fullScreen = true;
        blocker.order = overlayOrder;
    }

    protected override void OnStart()
    {
        // Hidden until needed; a control limited before this start keeps its overlay.
        if (SceneObject.Transform.ChildCount == 0)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// An on-screen control is copied to its own screen position; a control in the world to the screen
    /// point where the main camera shows it, its touch area turned into the matching screen rectangle.
    /// </summary>
    private void Place(SceneObject source, SceneObject clone)
    {
        var position = source.Transform.Position;
        if (source.GetComponent<TouchArea>() is not { space: TouchAreaSpace.World } || World.Rendering.MainCamera is not { } camera)
        {
            clone.Transform.Position = position;
            return;
        }

        clone.Transform.Position = camera.WorldToScreen(position);
        if (clone.GetComponent<TouchArea>() is { } area && camera.UnitsPerPixel > 0)
        {
            area.space = TouchAreaSpace.Screen;
            area.size /= camera.UnitsPerPixel;
        }
    }

    private static int IndexOf(SceneObject owner, Component component)
    {
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) == component)
            {
                return i;
            }
        }

        throw new ArgumentException(component + " is not on its object's component list.", nameof(component));
    }
}
