using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.UI;

/// <summary>Builders for interface tests: a canvas on the test world's screen and rectangles placed in canvas units.</summary>
internal static class UiKit
{
    /// <summary>A started game (core objects, first frame run) with one canvas.</summary>
    public static (TestWorld Test, SceneObject Canvas) Game()
    {
        var test = new TestWorld();
        test.StartGame();
        test.World.SettingsSaveInterval = double.MaxValue;
        var canvas = test.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return (test, canvas);
    }

    /// <summary>An object with a rectangle at <paramref name="area"/> (x, y from the parent's top-left, size), in canvas units.</summary>
    public static SceneObject Rect(GameWorld world, SceneObject parent, string name, RectF area)
    {
        var sceneObject = world.CreateObject(name, parent);
        Place(sceneObject, area);
        return sceneObject;
    }

    /// <summary>Gives the object a rectangle at <paramref name="area"/> of its parent (x, y from the top-left, size).</summary>
    public static void Place(SceneObject sceneObject, RectF area)
    {
        var rect = UiRect.Of(sceneObject);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(area.X, -area.Y);
        rect.SizeDelta = area.Size;
    }

    /// <summary>Show and hide states driven by the display's bool and triggers.</summary>
    public static AnimatorController PanelController()
    {
        var controller = new AnimatorController("Panel");
        controller.AddBool("Showing");
        controller.AddTrigger("Show");
        controller.AddTrigger("Hide");
        var hidden = controller.AddState("Hidden");
        var shown = controller.AddState("Shown");
        hidden.AddTransition(shown).WhenTrigger("Show");
        shown.AddTransition(hidden).WhenTrigger("Hide");
        return controller;
    }

    public static void Press(TestWorld test, Vector2 screen)
    {
        test.Host.Input.MoveMouse(screen);
        test.Host.Input.PressMouse();
        test.Host.Step();
    }

    public static void MoveTo(TestWorld test, Vector2 screen, int steps)
    {
        var start = test.World.Input.MousePosition;
        for (var i = 1; i <= steps; i++)
        {
            test.Host.Input.MoveMouse(Vector2.Lerp(start, screen, i / (float)steps));
            test.Host.Step();
        }
    }

    public static void Release(TestWorld test)
    {
        test.Host.Input.ReleaseMouse();
        test.Host.Step();
    }
}
