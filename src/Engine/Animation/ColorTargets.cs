/*
 * Picks the component that carries an object's colour, then reads or writes that colour. Callers
 * keep what Find returns and pass it to Get and Set, which test for the interface before Renderer,
 * so a renderer that implements it goes through the interface's property.
 */
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>Finds and drives the tint of an object: its renderer, or a component that is <see cref="IColorAnimatable"/>.</summary>
internal static class ColorTargets
{
    public static Component? Find(SceneObject sceneObject)
    {
        for (var i = 0; i < sceneObject.ComponentCount; i++)
        {
            var component = sceneObject.GetComponentAt(i);
            // The "or" joins the two type patterns, so the destroyed check covers both; the first
            // match in component order wins.
            if (!component.IsDestroyed && component is Renderer or IColorAnimatable)
            {
                return component;
            }
        }

        return null;
    }

    public static Color Get(Component component) => component switch
    {
        IColorAnimatable animatable => animatable.Color,
        Renderer renderer => renderer.Color,
        _ => Color.White,
    };

    public static void Set(Component component, Color color)
    {
        switch (component)
        {
            case IColorAnimatable animatable:
                animatable.Color = color;
                break;
            case Renderer renderer:
                renderer.Color = color;
                break;
        }
    }
}
