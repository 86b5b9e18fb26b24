using System.Numerics;
using Engine.Scenes;

namespace Tallowick.Control.UserInput;

/// <summary>
/// A rectangle that takes touches for the controls on its object (<see cref="IPointerReceiver"/>): the
/// topmost area under a finger that goes down receives that finger's down, drag, up and click events,
/// and areas below it receive nothing. The rectangle is centred on the object's position.
/// </summary>
public sealed class TouchArea : Component
{
    public const float DefaultSize = 100f;

    public TouchAreaSpace space = TouchAreaSpace.Screen;

    /// <summary>Takes touches anywhere on the screen (the throw area, a blocking overlay).</summary>
    public bool fullScreen;

    /// <summary>Width and height, in pixels on screen or world units in the world.</summary>
    public Vector2 size = new(DefaultSize, DefaultSize);

    /// <summary>Areas with a higher order lie on top; among equals the one enabled last.</summary>
    public int order;

    public bool Contains(Vector2 screenPoint)
    {
        if (fullScreen)
        {
            return true;
        }

        var point = screenPoint;
        if (space == TouchAreaSpace.World)
        {
            if (World.Rendering.MainCamera is not { } camera)
            {
                return false;
            }

            point = camera.ScreenToWorld(screenPoint);
        }

        var offset = Vector2.Abs(point - Transform.Position);
        return offset.X <= size.X * 0.5f && offset.Y <= size.Y * 0.5f;
    }

    internal void Send(PointerEventKind kind, PointerInfo pointer)
    {
        // Read from the object each time, so controls added after the area are served too.
        var owner = SceneObject;
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            var component = owner.GetComponentAt(i);
            if (component is not IPointerReceiver receiver || !component.IsActiveAndEnabled)
            {
                continue;
            }

            switch (kind)
            {
                case PointerEventKind.Down:
                    receiver.OnPointerDown(pointer);
                    break;
                case PointerEventKind.Drag:
                    receiver.OnDrag(pointer);
                    break;
                case PointerEventKind.Up:
                    receiver.OnPointerUp(pointer);
                    break;
                case PointerEventKind.Click:
                    receiver.OnPointerClick(pointer);
                    break;
            }
        }
    }

    protected override void OnEnable() => TouchRouter.Register(this);

    protected override void OnDisable() => TouchRouter.Unregister(this);
}
